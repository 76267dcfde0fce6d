using System.Collections;
using Quillfern.Engine.Device;
using Quillfern.Engine.Platform;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Timing;
using Quillfern.Engine.UI;

namespace Quillfern.Services;

/// <summary>
/// Lives for the whole run of the game: now and then hands out the reminders that fell due, and shows
/// each as a short toast at the bottom of the screen.
/// </summary>
public sealed class ReminderDelivery : Component, IUpdatable
{
    public ILocalNotifications? Notifications;
    public SceneObject? Toast;
    public UiText? ToastText;
    public float CheckEverySeconds = 20f;
    public float ShowSeconds = 3.5f;

    private float _nextCheck;
    private readonly Queue<string> _waiting = new();
    private bool _showing;

    public int Shown { get; private set; }

    protected override void Start()
    {
        if (Notifications != null) Notifications.Delivered += OnDelivered;
        Toast?.SetActive(false);
        // The first look at the store waits a frame: the game's first frame is the window's first picture.
        _nextCheck = float.PositiveInfinity;
        StartSequence(FirstCheck());
    }

    private IEnumerator FirstCheck()
    {
        yield return null;
        Check();
    }

    protected override void OnDestroy()
    {
        if (Notifications != null) Notifications.Delivered -= OnDelivered;
    }

    public void Update()
    {
        if (Time.UnscaledTime < _nextCheck) return;
        Check();
    }

    private void Check()
    {
        _nextCheck = Time.UnscaledTime + CheckEverySeconds;
        Notifications?.DeliverDue(DeviceClock.Now.UtcDateTime);
        // The whole batch is in the queue now, so alike reminders can be folded into one toast.
        if (_waiting.Count > 0 && !_showing) StartSequence(ShowAll());
    }

    private void OnDelivered(ScheduledNotification n) => _waiting.Enqueue(n.Message);

    private IEnumerator ShowAll()
    {
        _showing = true;
        while (_waiting.Count > 0)
        {
            var text = _waiting.Dequeue();
            // Several reminders that fell due together say the same thing; show it once.
            while (_waiting.Count > 0 && _waiting.Peek() == text) _waiting.Dequeue();
            if (ToastText != null) ToastText.Text = text;
            Toast?.SetActive(true);
            Shown++;
            yield return new WaitForSecondsRealtime(ShowSeconds);
            Toast?.SetActive(false);
        }
        _showing = false;
    }
}
