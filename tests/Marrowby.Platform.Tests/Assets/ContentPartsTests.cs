/*
 * Checks how missing or broken content files are reported, both by loading and by
 * ContentDatabase.CheckFiles. Loading throws a ContentException at the first fault, while
 * CheckFiles returns its findings as a list, so one bad file does not hide the next. What a check
 * has read stays with its database for the first load, so the tests open a new database when a
 * change on the disk should be seen, and keep the same one to prove that it is not.
 */
using Marrowby.Platform.Assets;

namespace Marrowby.Platform.Tests.Assets;

/// <summary>
/// The part files a catalogue or a scene lists must be there, where an unlisted one that is gone leaves no trace; and the
/// content's files can be checked, without building anything, before anything asks for them.
/// </summary>
public class ContentPartsTests
{
    /// <summary>
    /// Lists the ui part before the more part, the reverse of their order by name, so a test can
    /// tell which of the two orders the entries follow.
    /// </summary>
    private const string MainCatalogue = """
        { "parts": ["catalogue.ui.json", "catalogue.more.json"],
          "assets": [ { "key": "yard", "type": "scene", "path": "scenes/yard.json" } ] }
        """;

    [Fact]
    public void A_listed_catalogue_part_that_is_missing_fails_naming_it_and_an_unlisted_one_still_counts()
    {
        using var f = new ContentFixture();
        f.Write("catalogue.json", MainCatalogue)
         .Write("catalogue.more.json", """{ "assets": [ { "key": "b", "type": "text", "path": "b.txt" } ] }""")
         .Write("catalogue.extra.json", """{ "assets": [ { "key": "c", "type": "text", "path": "c.txt" } ] }""");
        // The more part is there, so the message has to name the ui part, the one that is missing.
        var e = Assert.Throws<ContentException>(() => AssetCatalogue.Load(f.Root, f.Registry));
        Assert.StartsWith("catalogue.ui.json: the file does not exist", e.Message);

        f.Write("catalogue.ui.json", """{ "assets": [ { "key": "a", "type": "text", "path": "a.txt" } ] }""");
        var catalogue = AssetCatalogue.Load(f.Root, f.Registry);
        // The main file comes first, then the parts by name: extra, more, ui, which gives c, b, a.
        // The order in the parts list has no effect, and the unlisted extra file is merged like
        // the others.
        Assert.Equal(["yard", "c", "b", "a"], catalogue.Entries.Select(entry => entry.Key));
    }

    /// <summary>
    /// A part must be a plain file name of the catalogue's own pattern: "ui.json" lacks the leading
    /// "catalogue.", and the last row has the right name but leaves the folder.
    /// </summary>
    [Theory]
    [InlineData("""{ "parts": "catalogue.ui.json", "assets": [] }""", "'parts' is a list")]
    [InlineData("""{ "parts": ["ui.json"], "assets": [] }""", "a part is the name of")]
    [InlineData("""{ "parts": ["../catalogue.ui.json"], "assets": [] }""", "a part is the name of")]
    public void A_faulty_parts_list_is_named(string json, string message)
    {
        using var f = new ContentFixture();
        f.Write("catalogue.json", json);
        var e = Assert.Throws<ContentException>(() => AssetCatalogue.Load(f.Root, f.Registry));
        Assert.StartsWith("catalogue.json", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_listed_scene_part_that_is_missing_fails_the_load_naming_it()
    {
        using var f = new ContentFixture();
        // The names in the list are relative to the folder named after the scene, so b_shed.json
        // means scenes/yard/b_shed.json. It is left out here, while c_gate.json exists without
        // being listed.
        f.Write("scenes/yard.json", """{ "type": "scene", "parts": ["a_well.json", "b_shed.json"], "objects": [] }""")
         .Write("scenes/yard/a_well.json", """{ "type": "scene_part", "objects": [ { "name": "Well" } ] }""")
         .Write("scenes/yard/c_gate.json", """{ "type": "scene_part", "objects": [ { "name": "Gate" } ] }""");
        var db = f.Open();
        var e = Assert.Throws<ContentException>(() => db.FindScene("yard")!.Populate(f.Loop.Scenes.CreateScene("yard")));
        Assert.StartsWith("scenes/yard/b_shed.json: the file does not exist", e.Message);

        f.Write("scenes/yard/b_shed.json", """{ "type": "scene_part", "objects": [ { "name": "Shed" } ] }""");
        // Loads through a new database now that the shed exists. Listed and unlisted parts are
        // sorted together by file name, so a_well, b_shed and c_gate give Well, Shed, Gate.
        var scene = f.Loop.Scenes.LoadSceneSingle("yard", s => f.Open().FindScene("yard")!.Populate(s));
        Assert.Equal(["Well", "Shed", "Gate"], scene.RootObjects.Select(r => r.Name));
    }

    [Fact]
    public void The_check_names_every_file_that_cannot_be_used_and_passes_a_whole_content()
    {
        using var f = new ContentFixture();
        f.Write("catalogue.json", MainCatalogue)
         .Write("catalogue.ui.json", """{ "assets": [ { "key": "a", "type": "text", "path": "a.txt" }, { "key": "t", "type": "template", "path": "templates/t.json" } ] }""")
         .Write("catalogue.more.json", """{ "assets": [ { "key": "s", "type": "SampleConfig", "path": "configs/s.json" } ] }""")
         .Write("a.txt", "notes")
         .Write("templates/t.json", """{ "type": "template", "root": { "name": "T" } }""")
         .Write("configs/s.json", """{ "type": "SampleConfig", "fields": { "title": "x" } }""")
         .Write("scenes/yard.json", """{ "type": "scene", "parts": ["well.json"], "objects": [] }""")
         .Write("scenes/yard/well.json", """{ "type": "scene_part", "objects": [] }""");
        // The whole content has to pass first; otherwise the four problems found below could have
        // been there from the start.
        Assert.Empty(f.Open().CheckFiles());

        // Breaks four files in different ways: one deleted, one cut off, one empty and one cut off
        // scene part.
        File.Delete(Path.Combine(f.Root, "a.txt"));
        f.Write("templates/t.json", """{ "type": "template", "root": { "name": """)
         .Write("configs/s.json", "")
         .Write("scenes/yard/well.json", """{ "type": "scene_part", "objects": [ """);
        // catalogue.more.json sorts before catalogue.ui.json, so its entry s is reported ahead of
        // a and t, even though the parts list names the ui file first.
        var problems = f.Open().CheckFiles().Select(p => p.Message).ToArray();

        // In catalogue order (the main file, then its parts by name), the scene's parts with the scene.
        Assert.Collection(problems,
            p => Assert.StartsWith("scenes/yard/well.json: not valid JSON", p),
            p => Assert.StartsWith("configs/s.json: not valid JSON: the file is empty", p),
            p => Assert.StartsWith("a.txt: the file does not exist", p),
            p => Assert.StartsWith("templates/t.json: not valid JSON", p));
    }

    [Fact]
    public void A_scene_document_is_checked_only_for_being_there_since_its_load_reports_what_is_wrong_in_it()
    {
        using var f = new ContentFixture();
        f.Write("catalogue.json", """{ "assets": [ { "key": "yard", "type": "scene", "path": "scenes/yard.json" } ] }""")
         .Write("scenes/yard.json", """{ "type": "scene", "objects": [ """);
        // The scene's JSON is cut off and still yields no problem, unlike a listed scene part,
        // whose broken JSON is reported by the check.
        Assert.Empty(f.Open().CheckFiles());

        File.Delete(Path.Combine(f.Root, "scenes", "yard.json"));
        Assert.Collection(f.Open().CheckFiles(), p => Assert.StartsWith("scenes/yard.json: the file does not exist", p.Message));
    }

    [Fact]
    public void What_the_check_read_is_handed_to_the_load_so_no_file_is_read_twice()
    {
        using var f = new ContentFixture();
        f.Write("catalogue.json", """{ "assets": [ { "key": "a", "type": "text", "path": "a.txt" }, { "key": "s", "type": "SampleConfig", "path": "configs/s.json" }, { "key": "yard", "type": "scene", "path": "scenes/yard.json" } ] }""")
         .Write("a.txt", "notes")
         .Write("configs/s.json", """{ "type": "SampleConfig", "fields": { "title": "checked" } }""")
         .Write("scenes/yard.json", """{ "type": "scene", "parts": ["well.json"], "objects": [] }""")
         .Write("scenes/yard/well.json", """{ "type": "scene_part", "objects": [ { "name": "Well" } ] }""");
        // One database is kept for the check and the loads, because what the check read is held
        // there.
        var content = f.Open();
        Assert.Empty(content.CheckFiles());

        // Each file changed on the disk after the check: the load takes what the check read.
        f.Write("a.txt", "changed")
         .Write("configs/s.json", """{ "type": "SampleConfig", "fields": { "title": "changed" } }""")
         .Write("scenes/yard.json", """{ "type": "scene", "objects": [ ] }""");
        Assert.Equal("notes", ((TextAsset)content.LoadAsset("a")!).text);
        Assert.Equal("checked", ((SampleConfig)content.LoadAsset("s")!).title);
        // The scene on the disk no longer lists any part, so this answer can only come from the
        // document that was read during the check.
        Assert.Equal(["scenes/yard/well.json"], content.FindScene("yard")!.ListedPartFiles());
        // Once only: a second load after the asset is released reads the disk.
        content.Release(content.Catalogue.Entries.Single(e => e.Key == "a").PrimaryKey);
        Assert.Equal("changed", ((TextAsset)content.LoadAsset("a")!).text);
    }

    [Fact]
    public void The_check_runs_beside_the_start_and_names_what_its_inspection_finds()
    {
        using var f = new ContentFixture();
        f.Write("catalogue.json", """{ "assets": [ { "key": "a", "type": "text", "path": "a.txt" } ] }""")
         .Write("a.txt", "notes")
         .Write("fonts/face.ttf", "not a font");
        // The inspection gets a file's name and bytes and returns what is wrong with it, or null
        // if nothing is. Its text is put after "the file", which makes "fonts/face.ttf: the file
        // is not whole". The missing font would fail this inspection too by its name, but has to
        // be reported as missing instead.
        var check = f.Open().BeginCheckFiles(["fonts/face.ttf", "fonts/missing.ttf"], (file, bytes) => file.EndsWith(".ttf", StringComparison.Ordinal) ? "is not whole" : null);

        // Finish hands over the findings. The catalogued a.txt is there and adds none, so only the
        // two extra files appear.
        Assert.Collection(check.Finish(),
            p => Assert.Equal("fonts/face.ttf: the file is not whole", p.Message),
            p => Assert.StartsWith("fonts/missing.ttf: the file does not exist", p.Message));
    }
}
