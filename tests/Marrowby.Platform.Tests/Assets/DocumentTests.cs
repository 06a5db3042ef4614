/*
 * Checks how ContentDatabase turns JSON documents into templates, data assets and scenes, and how
 * it reports faulty ones. Content fills a ContentFixture with a shared catalogue and valid
 * documents; a test then adds or overwrites files, opens the database and loads by key, by guid,
 * by resource path or through FindScene and Populate. The good cases check field values and object
 * identity, because a reference must lead to the shared loaded asset while a template placed in a
 * scene must be a copy. The bad cases check that the message starts with or contains the file and
 * names the offender.
 */
using System.Numerics;
using Marrowby.Platform.Assets;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Tests.Assets;

public class DocumentTests
{
    /// <summary>
    /// Only cfg and crate have guids. The scene yard has none, which one of the faulty rows below
    /// relies on.
    /// </summary>
    private const string Catalogue = """
        { "assets": [
          { "key": "cfg", "guid": "guid-cfg", "type": "SampleConfig", "path": "configs/cfg.json", "labels": ["configs"] },
          { "key": "notes", "type": "text", "path": "notes.txt" },
          { "key": "crate", "guid": "guid-crate", "type": "template", "path": "templates/crate.json" },
          { "key": "yard", "type": "scene", "path": "scenes/yard.json" }
        ] }
        """;

    /// <summary>
    /// Uses many value forms at once: a single number for the scale, an enum by name, flags joined
    /// by commas, a colour as hex digits and another as a list, and a private field that is open to
    /// documents.
    /// </summary>
    private const string Crate = """
        { "type": "template", "root": {
          "name": "Crate", "layer": 3, "scale": 2,
          "components": [ { "type": "Marker", "id": "m", "fields": { "count": 7, "shape": "Cylinder", "freeze": "FreezePositionY, FreezeRotation", "tint": "#FF000080", "secret": 5 } } ],
          "children": [ { "id": "lid", "name": "Lid", "position": [0, 1, 0], "rotation": [0, 90, 0], "active": false,
                          "components": [ { "type": "MeshRenderer", "fields": { "Mesh": "Box", "Color": [0.5, 0.25, 0], "Lit": false } } ] } ]
        } }
        """;

    /// <summary>
    /// Writes the files behind the catalogue except scenes/yard.json, which a test has to add
    /// before it loads the scene. The caller owns the fixture and disposes it.
    /// </summary>
    private static ContentFixture Content()
    {
        var f = new ContentFixture();
        f.Write("catalogue.json", Catalogue)
            .Write("notes.txt", "hello")
            .Write("configs/cfg.json", """
                { "type": "SampleConfig", "fields": { "title": "Lodge", "levels": [1, 2, 3],
                  "entries": [ { "id": "a", "weight": 0.5 }, { "id": "b", "weight": 2 } ], "notes": "notes", "view": "crate" } }
                """)
            .Write("templates/crate.json", Crate);
        return f;
    }

    [Fact]
    public void A_template_builds_a_detached_tree_with_fields_pose_and_activity()
    {
        using var f = Content();
        var db = f.Open();
        // The list is static and may hold names from other tests, so it is cleared before the load
        // it is meant to watch.
        Marker.Awakened.Clear();
        var crate = (SceneObject)db.LoadAsset("crate")!;

        // A loaded template belongs to no scene, and for that reason its components must not
        // awake.
        Assert.Null(crate.Scene);
        Assert.Empty(Marker.Awakened);
        Assert.Equal(3, crate.Layer);
        // The single number 2 in the document fills all three axes.
        Assert.Equal(new Vector3(2), crate.Transform.localScale);
        var marker = crate.GetComponent<Marker>()!;
        Assert.Equal(7, marker.count);
        Assert.Equal(PrimitiveMesh.Cylinder, marker.shape);
        Assert.Equal(Marrowby.Platform.Physics.RigidbodyConstraints.FreezePositionY | Marrowby.Platform.Physics.RigidbodyConstraints.FreezeRotation, marker.freeze);
        Assert.Equal(5, marker.Secret);
        // The last two hex digits are the alpha: 80 is 128 in decimal.
        Assert.Equal(Color.FromBytes(255, 0, 0, 128), marker.tint);
        var lid = crate.Transform.Find("Lid")!.SceneObject;
        Assert.False(lid.activeSelf);
        Assert.Equal(new Vector3(0, 1, 0), lid.Transform.localPosition);
        Assert.Equal(90f, lid.Transform.localEulerAngles.Y, 3);
        var renderer = lid.GetComponent<MeshRenderer>()!;
        Assert.Equal((PrimitiveMesh.Box, new Color(0.5f, 0.25f, 0f), false), (renderer.Mesh, renderer.Color, renderer.Lit));
        // The key and the guid lead to the same entry, and the second load returns the object that
        // is already built.
        Assert.Same(crate, db.LoadAsset("guid-crate"));
    }

    [Fact]
    public void Data_assets_fill_lists_records_and_asset_references()
    {
        using var f = Content();
        var db = f.Open();
        var cfg = (SampleConfig)db.LoadAsset("cfg")!;

        Assert.Equal("Lodge", cfg.title);
        Assert.Equal([1, 2, 3], cfg.levels);
        Assert.Equal([("a", 0.5f), ("b", 2f)], cfg.entries.Select(e => (e.id, e.weight)));
        Assert.Equal("hello", cfg.notes!.text);
        // The view field holds the shared template itself and not a copy, so a change made through
        // cfg would show in the loaded crate.
        Assert.Same(db.LoadAsset("crate"), cfg.view);
    }

    [Fact]
    public void A_scene_resolves_local_ids_and_assets_before_anything_awakes()
    {
        using var f = Content();
        // A plain string names an asset by key or guid, while an object with "ref" names an id
        // within the scene. Post comes first and refers to box and m2, which are declared after
        // it, so references can be resolved only once the whole tree is built.
        f.Write("scenes/yard.json", """
            { "type": "scene", "renderSettings": { "Fog": true, "FogColor": "#808080" },
              "objects": [
                { "id": "post", "name": "Post", "components": [ { "type": "Linker", "fields": {
                    "target": { "ref": "m2" }, "anchor": { "ref": "box" }, "other": { "ref": "box" },
                    "template": "crate", "templateMarker": "guid-crate", "config": "guid-cfg", "reference": "crate",
                    "many": [ { "ref": "m2" }, { "ref": "box" } ] } } ] },
                { "id": "box", "name": "Box", "components": [ { "type": "Marker", "id": "m2", "fields": { "label": "b" } } ],
                  "children": [ { "name": "PlacedCrate", "template": "crate", "position": [5, 0, 0] } ] }
              ] }
            """);
        var db = f.Open();
        Marker.Awakened.Clear();
        // Populate runs inside the scene load, so the references are filled before any Awake is
        // called.
        var scene = f.Loop.Scenes.LoadSceneSingle("yard", s => db.FindScene("yard")!.Populate(s));

        Assert.Equal(["Post", "Box"], scene.RootObjects.Select(r => r.Name));
        Assert.True(scene.RenderSettings.Fog);
        var linker = scene.RootObjects[0].GetComponent<Linker>()!;
        var box = scene.RootObjects[1];
        // An id may name a component or an object. For an object, the field's type decides what is
        // taken: anchor gets the Transform of box and other gets the object itself.
        Assert.Same(box.GetComponent<Marker>(), linker.target);
        Assert.Same(box.Transform, linker.anchor);
        Assert.Same(box, linker.other);
        Assert.Same(db.LoadAsset("crate"), linker.template);
        Assert.Same(((SceneObject)db.LoadAsset("crate")!).GetComponent<Marker>(), linker.templateMarker);
        Assert.Same(db.LoadAsset("cfg"), linker.config);
        // The document names the asset by its key, yet the reference stores its guid.
        Assert.Equal("guid-crate", linker.reference!.AssetGUID);
        // The list names the marker once by its own id and once through its object; both lead to
        // the same Marker, and the repeat is kept.
        Assert.Equal(2, linker.many.Count);

        var placed = box.Transform.Find("PlacedCrate")!.SceneObject;
        Assert.Equal(new Vector3(5, 0, 0), placed.Transform.localPosition);
        Assert.Equal(7, placed.GetComponent<Marker>()!.count);
        // Placing a template makes a copy, so moving or changing the placed crate leaves the
        // loaded one alone.
        Assert.NotSame(db.LoadAsset("crate"), placed);
        // The parent awakes before its child. The second name is PlacedCrate and not Crate, so the
        // node's own name is already set when Awake runs, and the loaded template itself has not
        // awoken.
        Assert.Equal(["Box", "PlacedCrate"], Marker.Awakened);
    }

    [Theory]
    [InlineData("""{ "type": "Gizmo" }""", "templates/bad.json(1,", "unknown component type 'Gizmo'")]
    [InlineData("""{ "type": "System.IO.File" }""", "templates/bad.json", "unknown component type 'System.IO.File'")]
    [InlineData("""{ "type": "Marker", "fields": { "colour": 1 } }""", "templates/bad.json", "Marker has no field 'colour'")]
    [InlineData("""{ "type": "Marker", "fields": { "hidden": 1 } }""", "templates/bad.json", "Marker has no field 'hidden'")]
    [InlineData("""{ "type": "Marker", "fields": { "count": "seven" } }""", "templates/bad.json", "Marker.count: expected a whole number, got 'seven'")]
    [InlineData("""{ "type": "Marker", "fields": { "shape": "Torus" } }""", "templates/bad.json", "'Torus' is not a PrimitiveMesh")]
    [InlineData("""{ "type": "Marker", "fields": { "freeze": "FreezePositionY, Frozen" } }""", "templates/bad.json", "'FreezePositionY, Frozen' is not a RigidbodyConstraints")]
    [InlineData("""{ "type": "Marker", "fields": { "offset": [1, 2] } }""", "templates/bad.json", "Marker.offset: expected a list of 3 numbers")]
    [InlineData("""{ "type": "Marker", "fields": { "tint": "pink" } }""", "templates/bad.json", "'pink' is not a colour")]
    [InlineData("""{ "type": "Linker", "fields": { "target": { "ref": "ghost" } } }""", "templates/bad.json", "no object or component with id 'ghost'")]
    [InlineData("""{ "type": "Linker", "fields": { "config": "missing_key" } }""", "templates/bad.json", "no asset 'missing_key' in the catalogue")]
    [InlineData("""{ "type": "Linker", "fields": { "config": "notes" } }""", "templates/bad.json", "the asset 'notes' is not a SampleConfig")]
    [InlineData("""{ "type": "Linker", "fields": { "target": { "ref": "root" } } }""", "templates/bad.json", "'Bad' has no Marker")]
    [InlineData("""{ "type": "Linker", "fields": { "reference": "yard" } }""", "templates/bad.json", "the asset 'yard' has no guid")]
    public void Faulty_components_name_the_file_and_the_offender(string component, string where, string expected)
    {
        using var f = Content();
        // The component is wrapped in a node with the id root and the name Bad. The row that
        // refers to root depends on both: the id is found, but the object has no Marker, so the
        // message says 'Bad' has no Marker.
        f.Write("templates/bad.json", "{ \"type\": \"template\", \"root\": { \"id\": \"root\", \"name\": \"Bad\", \"components\": [ " + component + " ] } }");
        var db = f.Open();
        // The file is not in the catalogue, so it is loaded by its path, without the extension.
        var e = Assert.Throws<ContentException>(() => db.LoadResource("templates/bad"));
        Assert.StartsWith(where, e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>
    /// These faults sit in the node or the document around it, not in a component, so each row is a
    /// whole document. The row with the template cfg names an asset that does exist but is a
    /// SampleConfig.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "template", "root": { "nmae": "x" } }""", "unknown key 'nmae' in an object node")]
    [InlineData("""{ "type": "template", "root": { "id": "a", "children": [ { "id": "a" } ] } }""", "the id 'a' is used twice")]
    [InlineData("""{ "type": "template", "root": { "layer": 40 } }""", "layer must be 0..31")]
    [InlineData("""{ "type": "template", "root": { "template": "cfg" } }""", "'cfg' is a SampleConfig, not a template")]
    [InlineData("""{ "type": "template" }""", "a template needs a 'root'")]
    [InlineData("""{ "type": "template", "root": { "components": { } } }""", "'components' is a list")]
    public void Faulty_object_nodes_name_the_file(string document, string expected)
    {
        using var f = Content();
        f.Write("templates/bad.json", document);
        var e = Assert.Throws<ContentException>(() => f.Open().LoadResource("templates/bad"));
        Assert.StartsWith("templates/bad.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_data_asset_whose_document_disagrees_with_the_catalogue_is_refused()
    {
        using var f = Content();
        // The catalogue says SampleConfig, so the file is read as a data asset and fails at the
        // key root, which belongs to templates.
        f.Write("configs/cfg.json", """{ "type": "template", "root": { } }""");
        var e = Assert.Throws<ContentException>(() => f.Open().LoadAsset("cfg"));
        Assert.StartsWith("configs/cfg.json", e.Message);
        Assert.Contains("unknown key 'root' in a data asset", e.Message);
    }

    [Fact]
    public void A_template_that_contains_itself_is_reported_not_overflowed()
    {
        using var f = Content();
        // The crate holds a child made from the crate, so building it would never end. A stack
        // overflow cannot be caught in .NET and would end the whole test run, so the nesting has
        // to stop at a limit with an ordinary exception.
        f.Write("templates/crate.json", """{ "type": "template", "root": { "children": [ { "template": "crate" } ] } }""");
        var e = Assert.Throws<ContentException>(() => f.Open().LoadAsset("crate"));
        Assert.Contains("templates/crate.json", e.Message);
        Assert.Contains("nest too deeply at 'crate'", e.Message);
    }

    [Fact]
    public void Resources_load_by_path_and_missing_ones_are_null()
    {
        using var f = Content();
        var db = f.Open();
        // The path is given without an extension, and both a .json and a .txt file are found that
        // way.
        Assert.IsType<SceneObject>(db.LoadResource("templates/crate"));
        Assert.Equal("hello", ((TextAsset)db.LoadResource("notes")!).text);
        Assert.Null(db.LoadResource("templates/none"));
        // A path that leaves the content folder counts as not found and gives null, where a
        // catalogue entry with such a path is refused with an exception.
        Assert.Null(db.LoadResource("../outside"));
        Assert.Null(db.FindScene("nowhere"));
    }

    [Fact]
    public void Scene_parts_follow_the_scene_in_name_order_and_refer_across_files()
    {
        using var f = new ContentFixture();
        // The shed is written before the well, so the order checked below can come only from the
        // file names. It refers to post in the scene file and to m in the other part, which comes
        // earlier by name.
        f.Write("scenes/yard.json", """{ "type": "scene", "objects": [ { "id": "post", "name": "Post" } ] }""")
         .Write("scenes/yard/b_shed.json", """
            { "type": "scene_part", "objects": [ { "name": "Shed", "components": [ { "type": "Linker", "fields": {
                "other": { "ref": "post" }, "target": { "ref": "m" } } } ] } ] }
            """)
         .Write("scenes/yard/a_well.json", """
            { "type": "scene_part", "objects": [ { "name": "Well", "components": [ { "type": "Marker", "id": "m" } ] } ] }
            """);
        var db = f.Open();
        var scene = f.Loop.Scenes.LoadSceneSingle("yard", s => db.FindScene("yard")!.Populate(s));

        // The scene's own objects come first, then a_well and b_shed.
        Assert.Equal(["Post", "Well", "Shed"], scene.RootObjects.Select(r => r.Name));
        var linker = scene.RootObjects[2].GetComponent<Linker>()!;
        Assert.Same(scene.RootObjects[0], linker.other);
        Assert.Same(scene.RootObjects[1].GetComponent<Marker>(), linker.target);
    }

    /// <summary>
    /// A part must carry the type scene_part. The last row repeats the id post from the scene file,
    /// which shows that the scene and its parts share one set of ids. The two rows whose place ends
    /// in "(" also ask for a position in the part file.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "scene", "objects": [] }""", "scenes/yard/part.json", "not a scene part")]
    [InlineData("""{ "type": "scene_part", "objects": [ { "name": "X", "components": [ { "type": "Marker", "fields": { "colour": 1 } } ] } ] }""", "scenes/yard/part.json(", "Marker has no field 'colour'")]
    [InlineData("""{ "type": "scene_part", "objects": [ { "id": "post" } ] }""", "scenes/yard/part.json(", "the id 'post' is used twice")]
    public void A_faulty_scene_part_is_named_in_the_error(string part, string where, string message)
    {
        using var f = new ContentFixture();
        f.Write("scenes/yard.json", """{ "type": "scene", "objects": [ { "id": "post", "name": "Post" } ] }""")
         .Write("scenes/yard/part.json", part);
        var db = f.Open();
        // The fault appears only in Populate, which is where the parts are read and built, so the
        // message must name the part and not just the scene.
        var e = Assert.Throws<ContentException>(() => db.FindScene("yard")!.Populate(f.Loop.Scenes.CreateScene("yard")));
        Assert.Contains(where, e.Message);
        Assert.Contains(message, e.Message);
    }
}
