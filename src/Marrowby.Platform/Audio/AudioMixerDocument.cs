/*
 * Turns the JSON text of a mixer into a live AudioMixer in one pass. The text is parsed to a tree,
 * its type is checked, and the group list is bound to private entry objects, which are then added
 * to the mixer in document order. The mixer is returned only after the whole list has passed, so a
 * rejected document yields no half-built one.
 */
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Marrowby.Platform.Audio;

/// <summary>
/// Reads a mixer document: <c>{"type": "AudioMixer", "name": …, "groups": [{"name", "parent", "volume", "cutoff",
/// "volumeParameter", "cutoffParameter"}, …]}</c>. The first group is the root; every parent must come earlier.
/// </summary>
public static class AudioMixerDocument
{
    public const string DocumentType = "AudioMixer";

    public static AudioMixer Read(string json, string where)
    {
        try
        {
            var root = JObject.Parse(json);
            if ((string?)root["type"] != DocumentType)
                throw new InvalidDataException($"{where}: a mixer document has \"type\": \"{DocumentType}\"");
            // Strictness covers the group entries only: a misspelt key there throws and is
            // rethrown below, while an unknown key at the root goes unnoticed.
            var serializer = JsonSerializer.Create(new JsonSerializerSettings { MissingMemberHandling = MissingMemberHandling.Error });
            var groups = root["groups"]?.ToObject<List<GroupEntry>>(serializer);
            if (groups is null || groups.Count == 0)
                throw new InvalidDataException($"{where}: a mixer needs at least its root group under \"groups\"");
            // Without a name the mixer takes the file's: "audio/main.json" gives "main".
            var mixer = new AudioMixer((string?)root["name"] ?? Path.GetFileNameWithoutExtension(where));
            var byName = new Dictionary<string, AudioMixerGroup>(StringComparer.Ordinal);
            foreach (var entry in groups)
            {
                if (string.IsNullOrEmpty(entry.Name))
                    throw new InvalidDataException($"{where}: a group without a name");
                // AddGroup accepts repeated names, but parents are looked up here by bare name, so
                // a repeat would be ambiguous.
                if (byName.ContainsKey(entry.Name))
                    throw new InvalidDataException($"{where}: the group '{entry.Name}' is listed twice");
                AudioMixerGroup? parent = null;
                if (byName.Count > 0)
                {
                    // AddGroup would quietly put a group without a parent under the root; a
                    // document must name it. A group is registered only after this lookup, so it
                    // can't be its own parent and no cycle can form.
                    if (entry.Parent is null || !byName.TryGetValue(entry.Parent, out parent))
                        throw new InvalidDataException($"{where}: the group '{entry.Name}' names no earlier group as its parent");
                }
                else if (entry.Parent is not null)
                {
                    throw new InvalidDataException($"{where}: the root group '{entry.Name}' has no parent");
                }
                var group = mixer.AddGroup(entry.Name, parent, entry.Volume, entry.Cutoff);
                byName[entry.Name] = group;
                // Expose rejects a parameter name already used anywhere in the mixer, even by this
                // group's other parameter.
                try
                {
                    if (!string.IsNullOrEmpty(entry.VolumeParameter)) mixer.Expose(entry.VolumeParameter, group, MixerParameterKind.Volume);
                    if (!string.IsNullOrEmpty(entry.CutoffParameter)) mixer.Expose(entry.CutoffParameter, group, MixerParameterKind.Cutoff);
                }
                catch (ArgumentException e)
                {
                    throw new InvalidDataException($"{where}: {e.Message}", e);
                }
            }
            return mixer;
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"{where}: {e.Message}", e);
        }
    }

    private sealed class GroupEntry
    {
        [JsonProperty("name")] public string Name { get; set; } = "";
        [JsonProperty("parent")] public string? Parent { get; set; }
        /// <summary>
        /// Left out, the volume is 0 dB, a gain of 1.
        /// </summary>
        [JsonProperty("volume")] public float Volume { get; set; }
        [JsonProperty("cutoff")] public float Cutoff { get; set; } = AudioMixer.OpenCutoff;
        [JsonProperty("volumeParameter")] public string? VolumeParameter { get; set; }
        [JsonProperty("cutoffParameter")] public string? CutoffParameter { get; set; }
    }
}
