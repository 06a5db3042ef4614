using Marrowby.Platform.Animation;
using Newtonsoft.Json;
using Newtonsoft.Json.Converters;
using Newtonsoft.Json.Linq;
using Marrowby.Platform.Engine;

namespace Code.Common.Animation;

/// <summary>
/// Reads animation documents of <c>content/configs/</c>: <c>{"type": "AnimationsConfig", "fields": {"entries": [...],
/// "locomotionEntries": [...]}}</c>, single clips <c>{"type": "ClipTransition", "fields": {...}}</c> and single
/// locomotion mixers <c>{"type": "LinearMixerTransition", "fields": {"Children": [...], ...}}</c> and bare clips
/// <c>{"type": "AnimationClip", "fields": {"Name": ..., "Length": ...}}</c> (a clip a config names by key, such as an
/// item's pickup ceremony, which its player fades in itself). Members are
/// matched by name, type ids are written by name, unknown members are refused and no type names are honoured.
/// </summary>
public static class AnimationsConfigDocument
{
    private static readonly JsonSerializer Serializer = JsonSerializer.Create(new JsonSerializerSettings
    {
        TypeNameHandling = TypeNameHandling.None,
        MissingMemberHandling = MissingMemberHandling.Error,
        Converters = { new StringEnumConverter() },
    });

    public static AnimationsConfig LoadConfig(string path) => Read<AnimationsConfig>(path, "AnimationsConfig");

    public static ClipTransition LoadClip(string path) => Read<ClipTransition>(path, "ClipTransition");

    public static AnimationClip LoadAnimationClip(string path) => Read<AnimationClip>(path, "AnimationClip");

    public static AnimationClip ParseAnimationClip(string json, string path) => Parse<AnimationClip>(json, path, "AnimationClip");

    public static AnimationsConfig ParseConfig(string json, string path) => Parse<AnimationsConfig>(json, path, "AnimationsConfig");

    public static ClipTransition ParseClip(string json, string path) => Parse<ClipTransition>(json, path, "ClipTransition");

    public static LinearMixerTransition ParseMixer(string json, string path) => Parse<LinearMixerTransition>(json, path, "LinearMixerTransition");

    private static T Read<T>(string path, string type) where T : class
    {
        string text;
        try
        {
            text = DataFiles.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"Animation document '{path}' cannot be read: {e.Message}", e);
        }

        return Parse<T>(text, path, type);
    }

    private static T Parse<T>(string json, string path, string type) where T : class
    {
        try
        {
            var document = JObject.Parse(json);
            if ((string?)document["type"] != type)
                throw new InvalidDataException($"Animation document '{path}' is not a {type}.");
            var fields = document["fields"] as JObject ?? throw new InvalidDataException($"Animation document '{path}' has no fields.");
            return fields.ToObject<T>(Serializer) ?? throw new InvalidDataException($"Animation document '{path}' is empty.");
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"Animation document '{path}': {e.Message}", e);
        }
    }
}
