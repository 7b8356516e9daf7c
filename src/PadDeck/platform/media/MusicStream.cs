using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;

namespace PadDeck.Platform.Media;

/// <summary>
/// Opens a music file for playing as it is read: checks it like any file, then hands it to the
/// stream reader with its first half second already decoded, so even a three-hour track starts
/// at once and costs a few megabytes. Where libsndfile cannot read the file the managed
/// decoders decode it whole, under the pad-sample bounds.
/// </summary>
internal static class MusicStream
{
    /// <summary>Decoded before the request completes, so the first blocks never wait for the reader.</summary>
    public const int PrimeFrames = AudioFormat.SampleRate / 2;

    public static AudioClip Open(string url, AudioTypeHint hint, DecodeLimits limits, Logs? log)
    {
        string path = AudioFileLoader.PathOf(url, throwing: true);
        string name = Path.GetFileNameWithoutExtension(path);
        using var file = AudioFile.Open(path, limits);
        if (file.SndFile == null)
        {
            var whole = ManagedDecoders.Decode(file, hint, DecodeLimits.PadSample, out string decoder).Build(name);
            log?.Debug($"loader: {path} decoded whole by the managed {decoder} decoder, not streamed ({file.Kind.Name}; {file.WhyManaged})");
            return whole;
        }

        try
        {
            var reader = file.SndFile;
            var info = reader.Info;
            var budget = new DecodeBudget(limits);
            budget.Begin(info.SampleRate, info.Channels, file.Size, info.Format);
            budget.CheckDeclared(reader.DeclaredFrames);
            if (reader.DeclaredFrames is not long declared)
                throw new AudioLoadException("its length cannot be told, so it cannot be streamed");

            long maxFramesIn = Math.Min(DecodeLimits.FramesTheFileCanHold(file.Size, info.Channels, info.Format), limits.MaxFrames(info.SampleRate));
            var decoder = new SndFileStream(file.TakeSndFile(), maxFramesIn);
            long frames = new RateConverter(info.SampleRate).OutputFrames(declared);
            var stream = new StreamedAudio(decoder, frames);
            try
            {
                stream.Prime(PrimeFrames);
            }
            catch
            {
                decoder.Dispose();
                throw;
            }
            StreamFeeder.Add(stream);
            log?.Debug($"loader: {path} streamed by {LibSndFile.Version} ({file.Describe()}, {declared / (double)info.SampleRate:0.0} s)");
            return new AudioClip(name, stream);
        }
        catch (AudioLoadException e)
        {
            throw new AudioLoadException(file.Kind.Subject(e.Message));
        }
    }
}
