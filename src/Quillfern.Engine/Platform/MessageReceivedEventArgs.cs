namespace Quillfern.Engine.Platform;

/// <summary>A push message: who sent it and what it carries.</summary>
public sealed class MessageReceivedEventArgs : EventArgs
{
    public MessageReceivedEventArgs(string from, string data)
    {
        From = from;
        Data = data;
    }

    public string From { get; }
    public string Data { get; }
}
