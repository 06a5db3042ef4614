using Code.Gameplay.Environment.SnowSystem.Services;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;

namespace Code.Infrastructure.Content;

/// <summary>
/// The start's look at the game's own content before anything runs: every catalogued file, every catalogue part
/// "catalogue.json" lists, every part the scene lists and the fonts must be there and readable (a JSON one must parse;
/// a font and the snow cover's data must be whole; the scene's own document only needs to be there, since its load in
/// the bootstrap state reports what is wrong in it). A file the game cannot do without stops the start naming it, as
/// a damaged catalogue does; a file listed in <see cref="Optional"/> is said in one line and play goes on without it.
/// What the check reads is kept for the load, so no file is read twice.
/// </summary>
public static class ContentCheck
{
    /// <summary>
    /// The content the game plays on without, each for a reason of its own. Everything else is needed: a missing
    /// template, config, sound, tree, scene part or catalogue part leaves a feature that cannot run.
    /// </summary>
    public static readonly IReadOnlySet<string> Optional = new HashSet<string>(StringComparer.Ordinal)
    {
        // An item type without its config is kept out of play and its saved records are written back unchanged, so
        // the player has it again once the file is back (docs/saving.md). The tools are not among them: the tools'
        // ceremony and the gathering cannot run without their configs.
        "configs/items/item_config_berry.json",
        "configs/items/item_config_cash.json",
        "configs/items/item_config_fiber.json",
        "configs/items/item_config_fish.json",
        "configs/items/item_config_fur.json",
        "configs/items/item_config_grilled_meat.json",
        "configs/items/item_config_meat.json",
        "configs/items/item_config_mushroom.json",
        "configs/items/item_config_stone.json",
        "configs/items/item_config_wood.json",
        // Built-in defaults stand in for them; their load says so in one line naming the file (SaidByTheirLoad).
        "configs/player_config.json",
        "configs/player_camera_config.json",
        // The shipped bookmarks are a developer's aid: one that is missing is not offered.
        "bookmarks/01 Fresh start/GeneralSaveFile.json",
        "bookmarks/02 Mid-game lodge/GeneralSaveFile.json",
        "bookmarks/03 Reception build zone open/GeneralSaveFile.json",
        "bookmarks/04 Restaurant open/GeneralSaveFile.json",
        "bookmarks/05 Staffed lodge/GeneralSaveFile.json",
        "bookmarks/06 Finished lodge/GeneralSaveFile.json",
        // Bold text is drawn in the regular face.
        BoldFont,
    };

    /// <summary>The font the interface draws its text in; without it no text reads right.</summary>
    public const string RegularFont = "fonts/DejaVuSans.ttf";

    /// <summary>The bold face; without it bold text is drawn in the regular one.</summary>
    public const string BoldFont = "fonts/DejaVuSans-Bold.ttf";

    /// <summary>The catalogue key of the snow cover's data, whose copies must all be in the file.</summary>
    public const string SnowDataKey = "snow_data";

    /// <summary>Optional files whose load says, in its one line, what the game does without them: the check says nothing.</summary>
    private static readonly IReadOnlySet<string> SaidByTheirLoad = new HashSet<string>(StringComparer.Ordinal)
    {
        "configs/player_config.json",
        "configs/player_camera_config.json",
    };

    /// <summary>What the game plays on without, as the end of the file's line.</summary>
    private static string WithoutIt(string file) => file == BoldFont
        ? "the game plays on without it, drawing bold text in the regular face"
        : "the game plays on without it";

    /// <summary>
    /// Checks <paramref name="content"/>: throws the first problem of a needed file (a <see cref="ContentException"/>
    /// naming it) and logs one warning line for each optional file at fault.
    /// </summary>
    public static void Run(ContentDatabase content) => Begin(content).Finish();

    /// <summary>
    /// Starts the check on other threads, so the start goes on meanwhile (it reads and parses every file, which the
    /// loads then take instead of the disk); <see cref="Pending.Finish"/>, before the first state runs, waits for it,
    /// throws the first problem of a needed file and logs the optional ones.
    /// </summary>
    public static Pending Begin(ContentDatabase content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var snowData = content.Catalogue.TryFind(SnowDataKey, out var snow) ? snow.Path : null;
        return new Pending(content.BeginCheckFiles([RegularFont, BoldFont], (file, bytes) =>
            file.EndsWith(".ttf", StringComparison.Ordinal) ? TrueTypeFile.Problem(bytes)
            : file == snowData ? SnowSaveLoadService.FileProblem(bytes)
            : null));
    }

    /// <summary>A check under way.</summary>
    public sealed class Pending(ContentDatabase.FileCheck check)
    {
        public void Finish()
        {
            ContentException? needed = null;
            foreach (var problem in check.Finish())
            {
                if (!Optional.Contains(problem.DocumentPath))
                    needed ??= problem;
                else if (!SaidByTheirLoad.Contains(problem.DocumentPath))
                    EngineLog.LogWarning($"{problem.Message}; {WithoutIt(problem.DocumentPath)}.");
            }

            if (needed is not null)
                throw needed;
        }
    }
}
