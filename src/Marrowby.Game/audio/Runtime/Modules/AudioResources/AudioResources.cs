/*
 * Serves the game's assigned sound bank and looks up pitch scales by id. The scales are static
 * arrays of ratios to the first note, handed out directly, so all callers share them.
 */
namespace QuorrinKit.Audio.Modules.AudioResources.Scriptables
{
    /// <summary>A game's bank of sound effects (the game derives its own; documents may name the base type for the field).</summary>
    public class AudioBank;
}

namespace QuorrinKit.Audio.Modules.AudioResources
{
    using QuorrinKit.Audio.Modules.AudioResources.Scriptables;

    /// <summary>
    /// The numbers are written out, so reordering the names does not change the value behind each
    /// one.
    /// </summary>
    public enum ScaleId
    {
        MajorPentatonic = 0,
        MinorPentatonic = 1,
        Major = 2,
        NaturalMinor = 3,
        WholeTone = 4,
    }

    public interface IAudioResources
    {
        AudioBank? GameBank { get; }

        float[] GetPitchScale(ScaleId id);
    }

    /// <summary>Hands out the game's sound bank and five fixed pitch scales.</summary>
    public sealed class AudioResources : AudioModuleBase, IAudioResources
    {
        public static class PitchScales
        {
            /// <summary>
            /// Ratios rise from 1 and stop below the octave at 2, so 1.5 is a fifth above the first
            /// note. Lengths differ from 5 to 7 entries; index by Length.
            /// </summary>
            public static readonly float[] MajorPentatonic = [1f, 1.125f, 1.25f, 1.5f, 1.667f];
            public static readonly float[] MinorPentatonic = [1f, 1.2f, 1.333f, 1.5f, 1.8f];
            public static readonly float[] Major = [1f, 1.125f, 1.25f, 1.333f, 1.5f, 1.667f, 1.875f];
            public static readonly float[] NaturalMinor = [1f, 1.125f, 1.2f, 1.333f, 1.5f, 1.6f, 1.778f];
            public static readonly float[] WholeTone = [1f, 1.122f, 1.26f, 1.414f, 1.587f, 1.782f];
        }

        public AudioBank? gameBank;

        public AudioBank? GameBank => gameBank;

        protected override void InitModule()
        {
        }

        /// <summary>
        /// Returns the shared array, not a copy, so callers must not write to it. An undefined id
        /// such as 9 gets the major pentatonic scale.
        /// </summary>
        public float[] GetPitchScale(ScaleId id) => id switch
        {
            ScaleId.MinorPentatonic => PitchScales.MinorPentatonic,
            ScaleId.Major => PitchScales.Major,
            ScaleId.NaturalMinor => PitchScales.NaturalMinor,
            ScaleId.WholeTone => PitchScales.WholeTone,
            _ => PitchScales.MajorPentatonic,
        };
    }
}
