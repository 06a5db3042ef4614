/*
 * Decodes a WAV stream to interleaved float samples and wraps them in an AudioClip at the
 * requested rate. The path overload reads the whole file into memory and passes it to the stream
 * overload, naming the clip after the file. Input with more than two channels is rejected, not
 * mixed down.
 */
using NAudio.Wave;
using NAudio.Wave.SampleProviders;
using Marrowby.Platform.Engine;

namespace Marrowby.Platform.Audio;

/// <summary>Reads a WAV recording into a clip, resampled to the mixer's rate and reduced to at most two channels.</summary>
public static class WavClipLoader
{
    public static AudioClip Load(string path, int targetRate = AudioEngine.OutputSampleRate)
    {
        using var stream = new MemoryStream(DataFiles.ReadAllBytes(path));
        return Load(stream, Path.GetFileNameWithoutExtension(path), targetRate);
    }

    /// <summary>Fails with <see cref="InvalidDataException"/> when the stream is not a WAV file NAudio can read.</summary>
    public static AudioClip Load(Stream stream, string name, int targetRate = AudioEngine.OutputSampleRate)
    {
        WaveFileReader reader;
        try
        {
            reader = new WaveFileReader(stream);
        }
        catch (FormatException e)
        {
            // Only FormatException is translated; other exceptions from the reader reach the
            // caller unchanged.
            throw new InvalidDataException($"'{name}' is not a readable WAV file: {e.Message}", e);
        }

        using (reader)
        {
            ISampleProvider provider = reader.ToSampleProvider();
            if (provider.WaveFormat.Channels > 2)
                throw new InvalidDataException($"'{name}' has {provider.WaveFormat.Channels} channels; clips have one or two.");
            if (provider.WaveFormat.SampleRate != targetRate)
                provider = new WdlResamplingSampleProvider(provider, targetRate);

            var channels = provider.WaveFormat.Channels;
            // Capacity estimate with 64 spare: 22050 stereo frames going from 22050 to 44100 Hz
            // give 88264. A size beyond int throws OverflowException.
            var samples = new List<float>(checked((int)(reader.SampleCount * channels * (double)targetRate / reader.WaveFormat.SampleRate) + 64));
            var buffer = new float[4096 * channels];
            int read;
            while ((read = provider.Read(buffer.AsSpan())) > 0)
            {
                for (var i = 0; i < read; i++)
                    samples.Add(buffer[i]);
            }

            // Drops a trailing partial frame, so 7 stereo samples become 6.
            var whole = samples.Count - samples.Count % channels;
            return AudioClip.Create(name, samples.GetRange(0, whole).ToArray(), channels, targetRate);
        }
    }
}
