/*
 * Checks that AssetCatalogue.Load joins the catalogue files of a content folder into one ordered
 * list, finds entries by key, guid or label, and refuses faulty files with a ContentException that
 * names them. Each test writes its JSON into a ContentFixture before it calls Load, and passes the
 * fixture's registry, which decides the asset types that are known.
 */
using Marrowby.Platform.Assets;

namespace Marrowby.Platform.Tests.Assets;

public class CatalogueTests
{
    [Fact]
    public void Merges_catalogue_files_and_answers_label_queries_in_order()
    {
        using var f = new ContentFixture();
        f.Write("catalogue.json", """
            { "assets": [
              { "key": "a", "guid": "g-a", "type": "SampleConfig", "path": "configs/a.json", "labels": ["configs"] },
              { "key": "t", "guid": "g-t", "type": "template", "path": "templates/t.json", "labels": ["configs", "views"] }
            ] }
            """);
        f.Write("catalogue.ui.json", """{ "assets": [ { "key": "b", "type": "SampleConfig", "path": "configs/b.json", "labels": ["configs"] } ] }""");
        var catalogue = AssetCatalogue.Load(f.Root, f.Registry);

        // The entries of catalogue.json come first, in the order they are written, then those of
        // catalogue.ui.json.
        Assert.Equal(["a", "t", "b"], catalogue.WithLabel("configs").Select(e => e.Key));
        // The second argument narrows the query by type, which drops the template t although it
        // carries the label.
        Assert.Equal(["a", "b"], catalogue.WithLabel("configs", "SampleConfig").Select(e => e.Key));
        Assert.True(catalogue.TryFind("g-t", out var byGuid));
        Assert.Equal("t", byGuid.Key);
        Assert.True(catalogue.TryFind("b", out var b));
        // PrimaryKey is the guid where an entry has one and the key otherwise: b has no guid and
        // gives "b", while the first entry gives "g-a" and not "a".
        Assert.Equal("b", b.PrimaryKey);
        Assert.Equal("g-a", catalogue.Entries[0].PrimaryKey);
        Assert.Empty(catalogue.WithLabel("nothing"));
    }

    /// <summary>
    /// Each row holds a single fault and a fragment of the message expected for it. The rows
    /// without a type fault use "text", which the registry knows, so that nothing else can fail
    /// first.
    /// </summary>
    [Theory]
    [InlineData("""{ "assets": [ { "key": "x", "type": "Nope", "path": "x.json" } ] }""", "unknown asset type 'Nope'")]
    [InlineData("""{ "assets": [ { "key": "x", "type": "text", "path": "../x.txt" } ] }""", "inside the content folder")]
    [InlineData("""{ "assets": [ { "key": "x", "type": "text", "path": "x.txt", "colour": 1 } ] }""", "unknown key 'colour'")]
    [InlineData("""{ "assets": [ { "type": "text", "path": "x.txt" } ] }""", "'key'")]
    [InlineData("""{ "assets": [ { "key": "x", "type": "text", "path": "x.txt" }, { "key": "x", "type": "text", "path": "y.txt" } ] }""", "the key 'x' is already listed")]
    [InlineData("""{ "assets": [ { "key": "x", "guid": "g", "type": "text", "path": "x.txt" }, { "key": "y", "guid": "g", "type": "text", "path": "y.txt" } ] }""", "the guid 'g' of 'y' is already used by 'x'")]
    [InlineData("""{ "assets": [ """, "not valid JSON")]
    public void Faulty_catalogues_are_reported_with_the_file(string json, string expected)
    {
        using var f = new ContentFixture();
        f.Write("catalogue.json", json);
        var e = Assert.Throws<ContentException>(() => AssetCatalogue.Load(f.Root, f.Registry));
        Assert.StartsWith("catalogue.json", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_key_listed_in_two_files_names_both()
    {
        using var f = new ContentFixture();
        f.Write("catalogue.json", """{ "assets": [ { "key": "x", "type": "text", "path": "x.txt" } ] }""");
        f.Write("catalogue.more.json", """{ "assets": [ { "key": "x", "type": "text", "path": "y.txt" } ] }""");
        // The repeated key is reported against the second file, and the message also points to the
        // file that listed it first.
        var e = Assert.Throws<ContentException>(() => AssetCatalogue.Load(f.Root, f.Registry));
        Assert.Contains("catalogue.more.json", e.Message);
        Assert.Contains("already listed in catalogue.json", e.Message);
    }
}
