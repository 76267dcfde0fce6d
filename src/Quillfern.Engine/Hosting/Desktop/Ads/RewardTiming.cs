namespace Quillfern.Engine.Hosting.Desktop.Ads;

/// <summary>When a rewarded advert reports its reward, relative to its close.</summary>
public enum RewardTiming
{
    /// <summary>As soon as the countdown has run out, before the player closes the advert.</summary>
    AtCountdownEnd,
    /// <summary>Right after the close, delivered in the same frame.</summary>
    WithClose,
    /// <summary>One frame after the close has been delivered (some networks are that late).</summary>
    FrameAfterClose,
}
