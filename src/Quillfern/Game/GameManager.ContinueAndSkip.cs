using System.Collections;
using Quillfern.Ads;
using Quillfern.Engine.Core;
using Quillfern.Engine.Scenes;
using Quillfern.Engine.Storage;
using Quillfern.Engine.Timing;
using Quillfern.Levels;
using Quillfern.Progress;
using Quillfern.Services;

namespace Quillfern.Game;

/// <summary>Continue and skip: a death can be continued from the reached platform, or a level skipped, for an advert.</summary>
public sealed partial class GameManager
{
    /// <summary>The death panel's continue control.</summary>
    public void Continue_Game() => OfferAdvert(HandleRewardBasedVideoClosed_For_Continue, HandleOnAdClosed_For_Continue, skip: false);

    /// <summary>The skip control; works whenever no advert it started is showing.</summary>
    public void SkipLevel() => OfferAdvert(HandleRewardBasedVideoClosed_For_Skip, HandleOnAdClosed_For_Skip, skip: true);

    private void OfferAdvert(Call_Back_Delegate afterRewarded, Call_Back_Delegate afterInterstitial, bool skip)
    {
        if (_is_ads_showing) return;
        var sound = SoundManager.Instance;
        sound?.Play_Sound(0, sound.Btn_Click);
        var ads = AdManager.Instance;
        if (ads is { _is_rewarded_loaded: true })
        {
            _is_ads_showing = true;
            _isRewardfinish = false;
            call_back_delegate = afterRewarded;
            ads.ShowRewardedAd();
            return;
        }
        if (ads is not { _is_interstitial_loaded: true })
        {
            // Nothing is ready: the notice starts afresh on every press.
            NoInetenet?.SetActive(false);
            if (skip)
            {
                StopSequence(nameof(Set_False_NoInternet));
                StartSequence(nameof(Set_False_NoInternet));
            }
            else NoInetenet?.SetActive(true);
            if (_is_Adsrequested) return;
            _is_Adsrequested = true;
            StartSequence(Set_False_Request(), nameof(Set_False_Request));
            ads?.RequestRewardedVideoAds();
            ads?.RequestInterstitial();
            return;
        }
        _is_ads_showing = true;
        call_back_delegate = afterInterstitial;
        ads.ShowInterstitial();
    }

    public IEnumerator Set_False_NoInternet()
    {
        NoInetenet?.SetActive(true);
        yield return new WaitForSeconds(2f);
        NoInetenet?.SetActive(false);
    }

    public IEnumerator Set_False_Request()
    {
        yield return new WaitForSeconds(3f);
        _is_Adsrequested = false;
    }

    public void HandleRewardBasedVideoClosed_For_Continue()
    {
        call_back_delegate = null;
        if (!IsCurrentController) return;
        if (_isRewardfinish) RestartGame();
    }

    public void HandleOnAdClosed_For_Continue()
    {
        call_back_delegate = null;
        if (!IsCurrentController) return;
        RestartGame();
    }

    public void HandleRewardBasedVideoClosed_For_Skip()
    {
        call_back_delegate = null;
        if (!IsCurrentController) return;
        if (!_isRewardfinish) return;
        SkipToNextLevel();
    }

    public void HandleOnAdClosed_For_Skip()
    {
        call_back_delegate = null;
        if (!IsCurrentController) return;
        SkipToNextLevel();
    }

    /// <summary>
    /// A callback whose play scene was reloaded under the advert (the countdown ran out while it showed)
    /// belongs to a load that is gone; it must not act on the new one.
    /// </summary>
    private bool IsCurrentController => !IsDestroyed && ReferenceEquals(Instance, this);

    private static void SkipToNextLevel()
    {
        LevelProgress.Advance();
        _is_incomplete_level = false;
        Continue_Count = 0;
        PrefabSpawner.starting_platform = 0;
        // "incomplete_level" stays: a skipped generated level hands its parts to the next one.
        Runtime.Current.Scenes.Load(Runtime.Current.Scenes.ActiveSceneName ?? PlaySceneName);
    }
}
