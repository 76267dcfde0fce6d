/*
 * Schedules local notifications that are already due, starts the game and checks that the
 * ReminderDelivery component marks them delivered and shows a single toast. The component is
 * looked up in the world after the start-up scene has loaded, and again in the play scene, to
 * prove that the same instance survives the change.
 */
using Quillfern.Engine.Platform;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.UI;
using Quillfern.Services;

namespace Quillfern.Tests.Game;

public sealed class ReminderDeliveryTests
{
    [Fact]
    public void AReminderThatFallsDueWhileTheGameRunsIsDeliveredOnceAndShownAsAToast()
    {
        using var s = new GameSession();
        var notifications = s.Runtime.GetService<ILocalNotifications>();
        // The negative delay makes both reminders overdue before the first frame, so the test need
        // not wait.
        notifications.Schedule(TimeSpan.FromSeconds(-1), "Quillfern", "Come back!", "bell", (0f, 0.6f, 1f, 1f));
        notifications.Schedule(TimeSpan.FromSeconds(-1), "Quillfern", "Come back!", "bell", (0f, 0.6f, 1f, 1f));
        s.Runtime.Scenes.LoadImmediately(GameBootstrap.StartupSceneName);
        s.Frames(2);

        var delivery = s.Runtime.World.FindFirst<ReminderDelivery>()!;
        Assert.Equal(1, delivery.Shown); // two alike reminders make one toast
        Assert.True(delivery.Toast!.ActiveSelf);
        Assert.Equal("Come back!", delivery.ToastText!.Text);
        Assert.All(notifications.ListScheduled().Where(n => n.Message == "Come back!"), n => Assert.True(n.Delivered));

        // It outlives the start-up scene and hides the toast after a while.
        s.RunUntil(() => s.Runtime.Scenes.ActiveSceneName == GameBootstrap.PlaySceneName, 10f);
        // These frames outlast the toast; Shown must still be 1 afterwards, so the scene change
        // has not delivered the reminders again.
        s.Frames(60 * 4);
        Assert.Same(delivery, s.Runtime.World.FindFirst<ReminderDelivery>());
        Assert.False(delivery.Toast.ActiveSelf);
        Assert.Equal(1, delivery.Shown);
    }
}
