namespace Quillfern.Engine.Scenes;

/// <summary>Told when the window gains or loses the keyboard focus.</summary>
public interface IFocusListener
{
    void OnFocusChanged(bool hasFocus);
}
