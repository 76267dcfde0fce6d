using Quillfern.Engine.Core;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Timing;
using Quillfern.Engine.UI;

namespace Quillfern.Services;

/// <summary>
/// A short toast drawn at the bottom of the window. Callable from any thread: from elsewhere the
/// showing is posted to the main thread's queue.
/// </summary>
public sealed class ToastMessage : Component, IUpdatable
{
    public static ToastMessage? Instance;

    /// <summary>How long a short toast stays, in real seconds (time may be stopped by a panel).</summary>
    public const float ShortSeconds = 2f;

    public SceneObject? Toast;
    public UiText? ToastText;

    private string toastString = "";
    private int _mainThread;
    private Runtime? _runtime;
    private float _hideAt = float.NegativeInfinity;

    /// <summary>The text on screen, or null when no toast shows.</summary>
    public string? Showing => Toast != null && Toast.ActiveSelf ? ToastText?.Text : null;

    protected override void Awake()
    {
        Instance = this;
        _mainThread = Environment.CurrentManagedThreadId;
        _runtime = Runtime;
        Toast?.SetActive(false);
    }

    public void showToastOnUiThread(string toastString)
    {
        if (Environment.CurrentManagedThreadId == _mainThread)
        {
            this.toastString = toastString;
            showToast();
            return;
        }
        _runtime?.MainThread.Post(() =>
        {
            if (IsDestroyed) return;
            this.toastString = toastString;
            showToast();
        });
    }

    public void showToast()
    {
        if (ToastText != null) ToastText.Text = toastString;
        Toast?.SetActive(true);
        _hideAt = Time.UnscaledTime + ShortSeconds;
    }

    public void Update()
    {
        if (Toast != null && Toast.ActiveSelf && Time.UnscaledTime >= _hideAt) Toast.SetActive(false);
    }
}
