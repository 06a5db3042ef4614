using System.Collections;
using Marrowby.Platform.Engine;

namespace CorvantisSpace;

/// <summary>The full-screen formats' start and their load loops: one ad of each kind kept loaded, retried at a growing pace.</summary>
public sealed partial class CorvantisAds
{
    public static void InitInterstitial()
    {
        if (interstitialInit) return;
        interstitialInit = true;
        Sdk.SetListener(AdFormat.Interstitial, InterstitialListener.Instance);
        StartInterstitialLoop();
    }

    /// <summary>Hands the rewarded answers to the controller and starts the rewarded load loop.</summary>
    public static void InitRewarded()
    {
        Sdk.SetListener(AdFormat.Rewarded, RewardedListener.Instance);
        StartRewardedLoop();
    }

    // One load loop per format at a time: a restart while one runs wakes it, and it begins again from its first step as
    // a new loop would, so no second loop adds wake-ups (and loads) of its own.
    private static void StartInterstitialLoop()
    {
        if (adsInstance == null) return;
        if (_interstitialLoopRunning)
        {
            _interstitialLoopWake = true;
            return;
        }
        _interstitialLoopRunning = true;
        _interstitialLoopWake = false;
        adsInstance.StartCoroutine(InterstitialLoop());
    }

    private static void StartRewardedLoop()
    {
        if (adsInstance == null) return;
        if (_rewardedLoopRunning)
        {
            _rewardedLoopWake = true;
            return;
        }
        _rewardedLoopRunning = true;
        _rewardedLoopWake = false;
        adsInstance.StartCoroutine(RewardedLoop());
    }

    // The loops wake 5, 10, 15 ... s apart, each wait following the loads started so far, not their answers: a wake-up
    // at which the previous load is still in flight starts none (the fetch's own guards) and waits again.
    private static IEnumerator InterstitialLoop()
    {
        try
        {
            // Without an ad unit there is nothing to load: the loop ends instead of waking every frame.
            while (!interstitialFetched && _interstitialAdUnits != "")
            {
                // Once the wait has reached the longest step it stays there for the rest of the run.
                if (fetchInterstitialDelay < timeBetweenFetch)
                    fetchInterstitialDelay = interstitialFetchCount * SecondsPerFetch;
                var until = Time.realtimeSinceStartup + fetchInterstitialDelay;
                do yield return null;
                while (!_interstitialLoopWake && Time.realtimeSinceStartup < until);
                if (_interstitialLoopWake)
                {
                    _interstitialLoopWake = false;
                    continue;
                }
                FetchInterstitial();
            }
        }
        finally
        {
            _interstitialLoopRunning = false;
        }
    }

    private static IEnumerator RewardedLoop()
    {
        try
        {
            while (!rewardedFetched && _rewardedVideoAdUnits != "")
            {
                if (fetchRewardDelay < timeBetweenFetch)
                    fetchRewardDelay = rewardedFetchCount * SecondsPerFetch;
                var until = Time.realtimeSinceStartup + fetchRewardDelay;
                do yield return null;
                while (!_rewardedLoopWake && Time.realtimeSinceStartup < until);
                if (_rewardedLoopWake)
                {
                    _rewardedLoopWake = false;
                    continue;
                }
                FetchRewarded();
            }
        }
        finally
        {
            _rewardedLoopRunning = false;
        }
    }

    public static void FetchInterstitial()
    {
        if (_interstitialAdUnits == "" || interstitialFetched || interstitialFetching) return;
        interstitialFetching = true;
        interstitialFetchCount += 1;
        if (CorvantisRemoteConfig.adsInternalSettings.amazon_app_id != "") CorvantisAmazon.RequestInterstitial(_interstitialAdUnits);
        else Sdk.Load(AdFormat.Interstitial, _interstitialAdUnits);
        CorvantisManager.SendAdEvent("int_fetch", "", "", true);
    }

    public static void FetchRewarded()
    {
        if (_rewardedVideoAdUnits == "" || rewardedFetched || rewardedFetching || rewardedShowing) return;
        CorvantisManager.SendAdEvent("rew_fetch", "", "", true);
        rewardedFetching = true;
        rewardedFetched = false;
        rewardedFetchCount += 1;
        if (CorvantisRemoteConfig.adsInternalSettings.amazon_app_id != "") CorvantisAmazon.RequestRewarded(_rewardedVideoAdUnits);
        else Sdk.Load(AdFormat.Rewarded, _rewardedVideoAdUnits);
    }
}
