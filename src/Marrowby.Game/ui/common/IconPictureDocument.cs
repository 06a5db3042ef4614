using System.Globalization;
using System.Numerics;
using Marrowby.Platform.Engine;
using Marrowby.Platform.Ui;
using Newtonsoft.Json.Linq;

namespace Code.UI.Common;

/// <summary>
/// An icon picture: a document of shaded primitive shapes seen from the front, drawn into a sprite by the same painter
/// as the items' icons. Each part names its shape (`mesh`), `color` ("#RRGGBB"), `centre` and `size` (x, y in the
/// picture's own units; the whole is fitted into the icon) and, optionally, `depth` (the farthest is drawn first).
/// </summary>
public static class IconPictureDocument
{
    public const string DocumentType = "IconPicture";

    public static Sprite Read(string json, string path)
    {
        try
        {
            var document = JObject.Parse(json);
            if ((string?)document["type"] != DocumentType)
                throw new InvalidDataException($"'{path}' is not an {DocumentType} document.");
            if (document["fields"]?["parts"] is not JArray { Count: > 0 } list)
                throw new InvalidDataException($"{DocumentType} '{path}' has no parts.");
            var parts = new List<ItemIconService.Part>();
            foreach (var token in list)
            {
                if (token is not JObject part)
                    throw new InvalidDataException($"{DocumentType} '{path}': a part is not an object.");
                var mesh = Enum.Parse<PrimitiveMesh>((string?)part["mesh"] ?? throw new InvalidDataException($"{DocumentType} '{path}': a part has no mesh."));
                parts.Add(new ItemIconService.Part(mesh, ParseColor((string?)part["color"], path), Pair(part["centre"], path), Pair(part["size"], path),
                    (float?)part["depth"] ?? 0f));
            }
            return ItemIconService.DrawParts(Path.GetFileNameWithoutExtension(path), parts);
        }
        catch (Exception e) when (e is Newtonsoft.Json.JsonException or ArgumentException or FormatException or InvalidCastException)
        {
            throw new InvalidDataException($"{DocumentType} '{path}' cannot be read: {e.Message}", e);
        }
    }

    private static Vector2 Pair(JToken? token, string path) =>
        token is JArray { Count: 2 } a ? new Vector2((float)a[0], (float)a[1]) : throw new InvalidDataException($"{DocumentType} '{path}': a part needs a centre and a size of two numbers each.");

    private static Color ParseColor(string? text, string path)
    {
        if (text is not { Length: 7 } || text[0] != '#' || !uint.TryParse(text.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var rgb))
            throw new InvalidDataException($"{DocumentType} '{path}': '{text}' is not a colour \"#RRGGBB\".");
        return Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
    }
}
