/*
 * Holds the game's tunable numbers, switches and quest ids, and hands them to the publishing
 * layer. CorvantisConfig creates the single RemoteGameConfig, whose constructor sets the coded
 * defaults, and init passes that same object to Corvantis.Init. Readers reach it through
 * IRemoteConfigService.Config, so a value written into a field is seen at the next read, without
 * any change event. ClampToSaneRanges works on whatever the fields hold when it is called, so it
 * has to run after a document's values are written and before game code relies on them.
 */
using CorvantisRemote;
using CorvantisSpace;

namespace CorvantisRemote
{
    /// <summary>Marks the game's remotely tuned object; the publishing layer fills it without knowing its type.</summary>
    public interface IRemoteGameConfig
    {
    }
}

/// <summary>
/// The game's remotely tunable values with their coded defaults. One instance lives for the whole run; the publishing
/// layer fills its fields in place from the remote document's "game_config" section.
/// </summary>
public sealed class RemoteGameConfig : IRemoteGameConfig
{
    /// <summary>
    /// Only half of the debug decision: RemoteConfigService.IsDebugEnabled also requires the local
    /// AllowRemoteDebug setting, so true here is not enough by itself.
    /// </summary>
    public bool DebugEnabled;
    public int InterstitialCashReward;
    public string? StartShowingInterstitialsAfterQuest;
    /// <summary>
    /// Compared as an exact string with the Guid of each completed quest. Null or empty turns the
    /// rate-us window off, because ShowRateUsOnTargetObjectiveCompletedSystem then returns before
    /// it looks at the events.
    /// </summary>
    public string? ShowRateUsAfterQuest;
    public int MinSecondsLeftToSkip;
    public int CashFromReception;
    public int CashFromBed;
    public float FreezingEmoteCooldown;
    public float FreezingEmoteChance;
    /// <summary>
    /// Together with the next field a half-open range: the defaults 3 and 11 allow orders of 3 to
    /// 10 pieces.
    /// </summary>
    public int CustomerOrderMeatAmountMinInclusive;
    public int CustomerOrderMeatAmountMaxExclusive;
    public int GrilledMeatCost;
    public int SkipBuildTimerDurationSeconds;
    public float GateWestBuildDuration;
    public float CorridorBuildDuration;
    public float RestaurantBuildDuration;
    public float GateExpand2BuildDuration;
    public float ResourcePileGlobalAmountMultiplier;
    public float ResourcePileGlobalCooldownMultiplier;
    public bool CashPileEnabled;
    public int CashPileAmount;
    public int CashPileMaxStackCount;
    public float CashPileCooldownSeconds;
    public bool GrilledMeatPileEnabled;
    public int GrilledMeatPileAmount;
    public int GrilledMeatPileMaxStackCount;
    public float GrilledMeatPileCooldownSeconds;
    public bool MeatPileEnabled;
    public int MeatPileAmount;
    public int MeatPileMaxStackCount;
    public float MeatPileCooldownSeconds;
    public bool StonePileEnabled;
    public int StonePileAmount;
    public int StonePileMaxStackCount;
    public float StonePileCooldownSeconds;
    public bool WoodPileEnabled;
    public int WoodPileAmount;
    public int WoodPileMaxStackCount;
    public float WoodPileCooldownSeconds;

    /// <summary>
    /// Each default lies inside the range that ClampToSaneRanges enforces, so clamping an untouched
    /// instance returns an empty list. Keep that true when changing a default or a limit, otherwise
    /// the coded value is itself altered and reported.
    /// </summary>
    public RemoteGameConfig()
    {
        DebugEnabled = false;
        InterstitialCashReward = 10;
        StartShowingInterstitialsAfterQuest = "299b1088-24eb-4e09-bf19-b4fab1de83e1";
        ShowRateUsAfterQuest = "b3007f6f-9c8f-40a0-955a-67ed70b6631e";
        MinSecondsLeftToSkip = 30;
        CashFromReception = 10;
        CashFromBed = 10;
        FreezingEmoteCooldown = 5f;
        FreezingEmoteChance = 0.15f;
        CustomerOrderMeatAmountMinInclusive = 3;
        CustomerOrderMeatAmountMaxExclusive = 11;
        GrilledMeatCost = 1;
        SkipBuildTimerDurationSeconds = 900;
        GateWestBuildDuration = 15f;
        CorridorBuildDuration = 60f;
        RestaurantBuildDuration = 60f;
        GateExpand2BuildDuration = 600f;
        ResourcePileGlobalAmountMultiplier = 1f;
        ResourcePileGlobalCooldownMultiplier = 1f;
        CashPileEnabled = true;
        CashPileAmount = 50;
        CashPileMaxStackCount = 40;
        CashPileCooldownSeconds = 90f;
        GrilledMeatPileEnabled = true;
        GrilledMeatPileAmount = 50;
        GrilledMeatPileMaxStackCount = 10;
        GrilledMeatPileCooldownSeconds = 90f;
        MeatPileEnabled = true;
        MeatPileAmount = 100;
        MeatPileMaxStackCount = 20;
        MeatPileCooldownSeconds = 90f;
        StonePileEnabled = true;
        StonePileAmount = 100;
        StonePileMaxStackCount = 20;
        StonePileCooldownSeconds = 90f;
        WoodPileEnabled = true;
        WoodPileAmount = 100;
        WoodPileMaxStackCount = 20;
        WoodPileCooldownSeconds = 90f;
    }

    /// <summary>
    /// Brings every number a remote document wrote into a range the game can live with (a negative build time, a
    /// chance above 1 or an empty meat order range would break the features that read them). Returns the names of the
    /// fields it had to change.
    /// </summary>
    public IReadOnlyList<string> ClampToSaneRanges()
    {
        // Stays empty when nothing had to change. Each number is clamped once, so a name appears
        // at most once, in the order of the calls below. The bool and string fields are not
        // checked.
        var changed = new List<string>();
        InterstitialCashReward = Clamp(InterstitialCashReward, 0, 10_000, nameof(InterstitialCashReward), changed);
        MinSecondsLeftToSkip = Clamp(MinSecondsLeftToSkip, 0, 86_400, nameof(MinSecondsLeftToSkip), changed);
        CashFromReception = Clamp(CashFromReception, 0, 10_000, nameof(CashFromReception), changed);
        CashFromBed = Clamp(CashFromBed, 0, 10_000, nameof(CashFromBed), changed);
        // The lower limit is above zero, so neither 0 nor a negative value can leave the emote
        // without a pause; NaN also ends up at 0.1.
        FreezingEmoteCooldown = Clamp(FreezingEmoteCooldown, 0.1f, 3600f, nameof(FreezingEmoteCooldown), changed);
        FreezingEmoteChance = Clamp(FreezingEmoteChance, 0f, 1f, nameof(FreezingEmoteChance), changed);
        // Must be settled before the next line, which builds its lower limit from the result. The
        // cap of 1000 leaves room for an exclusive maximum of 1001.
        CustomerOrderMeatAmountMinInclusive = Clamp(CustomerOrderMeatAmountMinInclusive, 1, 1000, nameof(CustomerOrderMeatAmountMinInclusive), changed);
        // The lower limit of minimum + 1 keeps at least one amount in the range: 8 and 8 become 8
        // and 9, so only 8 can be ordered. As the minimum is at most 1000, this limit never passes
        // 1001, which matters because Math.Clamp throws when its minimum exceeds its maximum. A
        // document with 5000 and 2 ends as 1000 and 1001, and both names are reported.
        CustomerOrderMeatAmountMaxExclusive = Clamp(CustomerOrderMeatAmountMaxExclusive, CustomerOrderMeatAmountMinInclusive + 1, 1001, nameof(CustomerOrderMeatAmountMaxExclusive), changed);
        GrilledMeatCost = Clamp(GrilledMeatCost, 0, 10_000, nameof(GrilledMeatCost), changed);
        SkipBuildTimerDurationSeconds = Clamp(SkipBuildTimerDurationSeconds, 0, 86_400, nameof(SkipBuildTimerDurationSeconds), changed);
        GateWestBuildDuration = Clamp(GateWestBuildDuration, 0f, 86_400f, nameof(GateWestBuildDuration), changed);
        CorridorBuildDuration = Clamp(CorridorBuildDuration, 0f, 86_400f, nameof(CorridorBuildDuration), changed);
        RestaurantBuildDuration = Clamp(RestaurantBuildDuration, 0f, 86_400f, nameof(RestaurantBuildDuration), changed);
        GateExpand2BuildDuration = Clamp(GateExpand2BuildDuration, 0f, 86_400f, nameof(GateExpand2BuildDuration), changed);
        // Both multipliers stop at 0.01 and not at 0, so a scaled amount or cooldown is not wiped
        // out by the factor itself.
        ResourcePileGlobalAmountMultiplier = Clamp(ResourcePileGlobalAmountMultiplier, 0.01f, 100f, nameof(ResourcePileGlobalAmountMultiplier), changed);
        ResourcePileGlobalCooldownMultiplier = Clamp(ResourcePileGlobalCooldownMultiplier, 0.01f, 100f, nameof(ResourcePileGlobalCooldownMultiplier), changed);
        // The fields go in by ref, so the clamped values land directly in this object. The three
        // name arguments are left out on purpose: the compiler fills them with the text of the
        // arguments, such as CashPileAmount. Passing a local variable instead would report the
        // local's name.
        ClampPile(ref CashPileAmount, ref CashPileMaxStackCount, ref CashPileCooldownSeconds, changed);
        ClampPile(ref GrilledMeatPileAmount, ref GrilledMeatPileMaxStackCount, ref GrilledMeatPileCooldownSeconds, changed);
        ClampPile(ref MeatPileAmount, ref MeatPileMaxStackCount, ref MeatPileCooldownSeconds, changed);
        ClampPile(ref StonePileAmount, ref StonePileMaxStackCount, ref StonePileCooldownSeconds, changed);
        ClampPile(ref WoodPileAmount, ref WoodPileMaxStackCount, ref WoodPileCooldownSeconds, changed);
        return changed;
    }

    /// <summary>The three numbers of one resource pile: what it gives, how high it stacks and how long it takes to refill.</summary>
    private static void ClampPile(ref int amount, ref int maxStackCount, ref float cooldownSeconds, List<string> changed,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(amount))] string amountName = "",
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(maxStackCount))] string maxStackCountName = "",
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(cooldownSeconds))] string cooldownSecondsName = "")
    {
        // An amount or cooldown of 0 is allowed, but a stack holds at least 1. For example, -5, 0
        // and NaN become 0, 1 and 0, and all three names are added.
        amount = Clamp(amount, 0, 100_000, amountName, changed);
        maxStackCount = Clamp(maxStackCount, 1, 1000, maxStackCountName, changed);
        cooldownSeconds = Clamp(cooldownSeconds, 0f, 86_400f, cooldownSecondsName, changed);
    }

    private static int Clamp(int value, int min, int max, string name, List<string> changed)
    {
        // Both limits are inclusive, and a value already on a limit is not reported.
        var clamped = Math.Clamp(value, min, max);
        if (clamped != value) changed.Add(name);
        return clamped;
    }

    private static float Clamp(float value, float min, float max, string name, List<string> changed)
    {
        // Math.Clamp returns NaN unchanged, so NaN is replaced by the minimum first. Infinities
        // need no special case, as they clamp to the nearer limit.
        var clamped = float.IsNaN(value) ? min : Math.Clamp(value, min, max);
        // A NaN input is reported too, because the minimum that replaced it does not equal NaN. A
        // chance of 1.7 gives 1 and is reported; 0.15 passes through unreported.
        if (!clamped.Equals(value)) changed.Add(name);
        return clamped;
    }
}

/// <summary>The game's side of the publishing layer's start: its id, its placement names and the one config object.</summary>
public static class CorvantisConfig
{
    public const string AD_INTERSTITIAL_PLACEMENT = "int_placememt";
    public const string AD_INT_LEVEL_COMPLETE = "int_level_complete";

    /// <summary>The game's id at the publishing service (a build setting).</summary>
    public static string gameId = "MRWBY7LODGE2026WINTERK4Q9Z";

    /// <summary>
    /// Keep this one instance and change its fields. Assigning a new object after init would give
    /// readers the new one, while Corvantis.Init was handed the old one.
    /// </summary>
    public static RemoteGameConfig remoteConfig = new();

    /// <summary>Start-up hook: run once when the application starts.</summary>
    public static void init() => Corvantis.Init(gameId, remoteConfig);
}
