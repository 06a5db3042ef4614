using Marrowby.Platform.Audio;
using Newtonsoft.Json.Linq;

namespace Marrowby.Platform.Assets;

public sealed partial class ContentReader
{
    /// <summary>
    /// A mixer group is named by its mixer asset and its path in that mixer's tree:
    /// <c>{"mixer": "game_mixer", "group": "Master/SFX/Ambience"}</c> (a path's end finds it too, as "SFX/Ambience").
    /// A path that names no group, or more than one, fails naming the document.
    /// </summary>
    private AudioMixerGroup ReadMixerGroup(JToken token, string what)
    {
        if (token is not JObject obj)
            throw Expected(token, what, "{\"mixer\": \"key\", \"group\": \"path\"}");
        ContentJson.CheckKeys(path, obj, "a mixer group", "mixer", "group");
        if (obj["mixer"] is not { Type: JTokenType.String } key)
            throw Fail(obj, $"{what}: a mixer group names its mixer's asset key as \"mixer\"");
        if (obj["group"] is not { Type: JTokenType.String } groupPath || string.IsNullOrEmpty((string?)groupPath))
            throw Fail(obj, $"{what}: a mixer group names its path as \"group\"");
        var mixer = Resolve((string)key!, key) as AudioMixer
            ?? throw Fail(key, $"{what}: the asset '{(string)key!}' is not a mixer");
        var found = mixer.FindMatchingGroups((string)groupPath!);
        return found.Length == 1
            ? found[0]
            : throw Fail(groupPath, $"{what}: the mixer '{mixer.name}' has {(found.Length == 0 ? "no group" : "more than one group")} at '{(string)groupPath!}'");
    }
}
