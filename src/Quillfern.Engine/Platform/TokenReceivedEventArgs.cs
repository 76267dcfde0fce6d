namespace Quillfern.Engine.Platform;

/// <summary>A registration token handed to this installation by the push-message server.</summary>
public sealed class TokenReceivedEventArgs : EventArgs
{
    public TokenReceivedEventArgs(string token) => Token = token;

    /// <summary>The token itself; treat it as a secret (never log it).</summary>
    public string Token { get; }
}
