/*
 * Stores whether the player gave consent, asks for it with a popup, and supplies the translated
 * texts of the layer. GdprManager.Initialization prepares the popup and shows it when no consent
 * is stored; ClickAccept passes the answer to the ad SDK, stores it and lets the popup go. The
 * popup picks its window and its link addresses by looking up keys in CorvantisLocalization, so
 * Setup has to run before the popup is shown for the remote entries to count. The popup instance
 * and the texts are kept per engine loop, the consent itself in the preferences store.
 */
using Marrowby.Platform.Engine;

namespace CorvantisSpace;

/// <summary>Whether the player accepted the layer's own consent popup.</summary>
public static class GdprManager
{
    public static string gdprTermOfUseLink => CorvantisHost.Settings.TermsOfUseLink;
    public static string gdprPrivacyPolicyLink => CorvantisHost.Settings.PrivacyPolicyLink;

    public static bool gdprConsent
    {
        get => GetGDPRConsent();
        set => SaveGDPRConsent(value);
    }

    /// <summary>
    /// Just the stored value 1 counts as consent; any other number reads as not accepted.
    /// </summary>
    public static bool GetGDPRConsent() => CorvantisHost.Store.GetInt(CorvantisKeys.GdprConsent) == 1;

    public static void SaveGDPRConsent(bool consent)
    {
        CorvantisHost.Store.SetInt(CorvantisKeys.GdprConsent, consent ? 1 : 0);
        CorvantisHost.Store.Save();
    }

    public static void init() => Initialization();

    public static void Initialization()
    {
        // The copy is made even if consent was given earlier; ShowPopup below then finds this same
        // instance.
        GdprPopup.getInstance();
        if (gdprConsent) return;
        GdprPopup.ShowPopup();
    }
}

/// <summary>The layer's consent popup, copied from the built-in template "GdprPopup".</summary>
public sealed class GdprPopup : Behaviour
{
    public const string TemplateName = "GdprPopup";
    public static ref GdprPopup? instance => ref Own.instance;

    /// <summary>Makes a copy of the popup template; null when the application ships none.</summary>
    public static ref Func<SceneObject?> CreateFromTemplate => ref Own.CreateFromTemplate;

    /// <summary>
    /// IsReleaseWindow chooses the release or test pair, and the stored consent chooses accept or
    /// close. An unassigned window is skipped without an error.
    /// </summary>
    public SceneObject? releaseWindowWithAccept;
    public SceneObject? releaseWindowWithClose;
    public SceneObject? testWindowWithAccept;
    public SceneObject? testWindowWithClose;
    /// <summary>
    /// IsReleaseWindow compares its count with 2, the length of this list, so the two must change
    /// together. OpenURL knows the same keys.
    /// </summary>
    private readonly List<string> _urls = ["gdpr_term_of_use_link", "gdpr_privacy_policy_link"];

    public static void ShowPopup()
    {
        // For this geography value the platform's own privacy options replace the layer's popup.
        if (CorvantisHost.AdSdk.ConsentFlowUserGeography == 1)
        {
            CorvantisPlatformManager.ShowGoogleUMPPrivacyOptions();
            return;
        }
        getInstance()?.ShowPopupInternal();
    }

    public static GdprPopup? getInstance()
    {
        // An instance whose scene object is gone does not count, and a new copy is made in its
        // place.
        if (instance != null && instance.SceneObject != null) return instance;
        var copy = CreateFromTemplate();
        if (copy == null)
        {
            CorvantisLog.Warning("There is no consent popup template.");
            return null;
        }
        copy.Name = "[GdprPopup]";
        EngineObject.DontDestroyOnLoad(copy);
        // A component already on the template keeps its assigned windows. One added here has all
        // four window fields null, so the popup object would be activated with no window switched
        // on.
        instance = copy.GetComponent<GdprPopup>() ?? copy.AddComponent<GdprPopup>();
        return instance;
    }

    public void ShowPopupInternal()
    {
        SwitchReleaseTestWindow(IsReleaseWindow());
        SceneObject.SetActive(true);
    }

    /// <summary>
    /// Both link keys need a localization entry: with one of them missing the count is 1 and the
    /// test window is used.
    /// </summary>
    public bool IsReleaseWindow() => _urls.Count(k => !CorvantisLocalization.NoLocalizationKey(k)) == 2;

    public void SwitchReleaseTestWindow(bool isRelease)
    {
        var consent = GdprManager.gdprConsent;
        if (isRelease) ReleaseWindow(consent);
        else TestWindow(consent);
    }

    public void ReleaseWindow(bool consent) => (consent ? releaseWindowWithClose : releaseWindowWithAccept)?.SetActive(true);

    public void TestWindow(bool consent) => (consent ? testWindowWithClose : testWindowWithAccept)?.SetActive(true);

    public void ClickAccept()
    {
        CorvantisHost.AdSdk.SetHasUserConsent(true);
        GdprManager.gdprConsent = true;
        SceneObject.SetActive(false);
        // Cleared just when this is the current popup, so a leftover copy cannot drop a newer one;
        // the next getInstance then makes a fresh copy.
        if (instance == this) instance = null;
        Destroy(this);
    }

    public void OpenURL(string key)
    {
        // A localization entry wins, then the link from the settings, and an unknown key is itself
        // taken as the address. For example, "gdpr_privacy_policy_link" without an entry opens
        // PrivacyPolicyLink.
        var address = !CorvantisLocalization.NoLocalizationKey(key)
            ? CorvantisLocalization.GetLocalizedText(key)
            : key switch
            {
                "gdpr_term_of_use_link" => GdprManager.gdprTermOfUseLink,
                "gdpr_privacy_policy_link" => GdprManager.gdprPrivacyPolicyLink,
                _ => key,
            };
        Corvantis.OpenSafeUrl(address);
    }

    /// <summary>What this type keeps between calls, once per running game (each engine loop holds its own).</summary>
    private sealed class PerGame
    {
        public GdprPopup? instance;
        public Func<SceneObject?> CreateFromTemplate = () => null;
    }

    private static PerGame Own => EngineLoop.Current.State<PerGame>();
}

/// <summary>
/// The numbers are fixed by hand. Hugarian and Hungarian share 18, so they are the same value in
/// comparisons and as dictionary keys.
/// </summary>
public enum CorvantisLanguages
{
    Afrikaans = 0, Arabic = 1, Basque = 2, Belarusian = 3, Bulgarian = 4, Catalan = 5, Chinese = 6, Czech = 7, Danish = 8,
    Dutch = 9, English = 10, Estonian = 11, Faroese = 12, Finnish = 13, French = 14, German = 15, Greek = 16, Hebrew = 17,
    Hugarian = 18, Icelandic = 19, Indonesian = 20, Italian = 21, Japanese = 22, Korean = 23, Latvian = 24, Lithuanian = 25,
    Norwegian = 26, Polish = 27, Portuguese = 28, Romanian = 29, Russian = 30, SerboCroatian = 31, Slovak = 32,
    Slovenian = 33, Spanish = 34, Swedish = 35, Thai = 36, Turkish = 37, Ukrainian = 38, Vietnamese = 39,
    ChineseSimplified = 40, ChineseTraditional = 41, Unknown = 42, Hungarian = 18, Hindi = 43,
}

/// <summary>Texts of the layer's own UI, from the remote "localization" entries, in the device's language.</summary>
public static class CorvantisLocalization
{
    public static ref CorvantisLanguages currentLanguage => ref Own.currentLanguage;
    public static ref Dictionary<string, Dictionary<CorvantisLanguages, string?>> localizationTexts => ref Own.localizationTexts;
    /// <summary>
    /// Setup fills one text per language listed here. A language added to this list alone would
    /// pass the check in Setup but show English texts.
    /// </summary>
    public static readonly List<CorvantisLanguages> supportedLanguages =
    [
        CorvantisLanguages.Arabic, CorvantisLanguages.German, CorvantisLanguages.English, CorvantisLanguages.French,
        CorvantisLanguages.Italian, CorvantisLanguages.Japanese, CorvantisLanguages.Korean, CorvantisLanguages.Portuguese,
        CorvantisLanguages.Russian, CorvantisLanguages.Spanish, CorvantisLanguages.Turkish, CorvantisLanguages.Chinese,
        CorvantisLanguages.ChineseTraditional, CorvantisLanguages.ChineseSimplified, CorvantisLanguages.Hindi,
    ];
    /// <summary>
    /// Tells about the latest GetLocalizedText call alone, since each call overwrites it; read it
    /// straight afterwards.
    /// </summary>
    public static ref bool keyNotFound => ref Own.keyNotFound;

    /// <summary>The device locale's language code (the desktop's current culture).</summary>
    public static ref Func<string> NativeLanguageCode => ref Own.NativeLanguageCode;

    public static void Setup(LocalizationData[] data)
    {
        localizationTexts.Clear();
        currentLanguage = CorvantisHost.SystemLanguage;
        // An unknown system language gets a second look through the locale code: "hi" gives Hindi,
        // and anything else, including the empty string after a failed lookup, gives English.
        if (currentLanguage == CorvantisLanguages.Unknown)
            currentLanguage = GetNativeSystemLanguage() == "hi" ? CorvantisLanguages.Hindi : CorvantisLanguages.English;
        // Swedish, for example, is in the enum but not in the list, so it ends as English with a
        // warning.
        if (!supportedLanguages.Contains(currentLanguage))
        {
            CorvantisLog.WarningText("Lanugage: " + currentLanguage + " is not supported! Changing to English!");
            currentLanguage = CorvantisLanguages.English;
        }
        foreach (var entry in data)
        {
            if (entry?.code == null) continue;
            // When two entries have the same code, the later one replaces the earlier one whole;
            // their languages are not merged.
            localizationTexts.Remove(entry.code);
            // The three Chinese values share the zh text. A language the entry lacks is stored as
            // null, which GetLocalizedText treats as missing.
            localizationTexts[entry.code] = new Dictionary<CorvantisLanguages, string?>
            {
                [CorvantisLanguages.Arabic] = entry.ar, [CorvantisLanguages.German] = entry.de,
                [CorvantisLanguages.English] = entry.en, [CorvantisLanguages.French] = entry.fr,
                [CorvantisLanguages.Italian] = entry.it, [CorvantisLanguages.Japanese] = entry.jp,
                [CorvantisLanguages.Korean] = entry.ko, [CorvantisLanguages.Portuguese] = entry.pt,
                [CorvantisLanguages.Russian] = entry.ru, [CorvantisLanguages.Spanish] = entry.sp,
                [CorvantisLanguages.Turkish] = entry.tr, [CorvantisLanguages.Chinese] = entry.zh,
                [CorvantisLanguages.ChineseTraditional] = entry.zh, [CorvantisLanguages.ChineseSimplified] = entry.zh,
                [CorvantisLanguages.Hindi] = entry.hi,
            };
        }
    }

    public static string GetLocalizedText(string key, string? val1 = null, string? val2 = null, string? val3 = null, string? val4 = null, string? val5 = null)
    {
        keyNotFound = false;
        if (!localizationTexts.TryGetValue(key, out var texts))
        {
            keyNotFound = true;
            return "NOT FOUND[" + key + "]";
        }
        // A null translation falls back to English and then to an empty text; a translation that
        // is present but empty is returned as it is.
        var text = texts.TryGetValue(currentLanguage, out var t) && t != null ? t : texts.GetValueOrDefault(CorvantisLanguages.English) ?? "";
        string?[] values = [val1, val2, val3, val4, val5];
        // Placeholders count from 1: "{1} of {2}" with "3" and "5" becomes "3 of 5". A null value
        // leaves its placeholder in the text.
        for (var i = 0; i < values.Length; i++)
            if (values[i] != null) text = text.Replace("{" + (i + 1) + "}", values[i], StringComparison.Ordinal);
        // Turns a backslash followed by n or t, written out as two characters, into a real line
        // break or tab. Inserted values are converted too, as this runs after them.
        return text.Replace("\\n", "\n", StringComparison.Ordinal).Replace("\\t", "\t", StringComparison.Ordinal);
    }

    /// <summary>
    /// Looks at the key alone, so an entry whose texts are all null still counts as present.
    /// </summary>
    public static bool NoLocalizationKey(string key) => !localizationTexts.ContainsKey(key);

    /// <summary>
    /// Skips the supportedLanguages check; a language without texts falls back to English on
    /// lookup. The next Setup overwrites the choice.
    /// </summary>
    public static void OverrideLanguage(CorvantisLanguages language) => currentLanguage = language;

    public static string GetNativeSystemLanguage()
    {
        try
        {
            return NativeLanguageCode();
        }
        catch (Exception e)
        {
            CorvantisLog.ErrorText(LogText.Outside(CorvantisDebug.Scrub(e.Message)));
            return "";
        }
    }

    internal static void Reset()
    {
        // NativeLanguageCode is left alone, so a replaced lookup outlives a reset.
        currentLanguage = CorvantisLanguages.English;
        localizationTexts.Clear();
        keyNotFound = false;
    }

    /// <summary>What this type keeps between calls, once per running game (each engine loop holds its own).</summary>
    private sealed class PerGame
    {
        public CorvantisLanguages currentLanguage = CorvantisLanguages.English;
        public Dictionary<string, Dictionary<CorvantisLanguages, string?>> localizationTexts = new();
        public bool keyNotFound;
        public Func<string> NativeLanguageCode = () => System.Globalization.CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
    }

    private static PerGame Own => EngineLoop.Current.State<PerGame>();
}
