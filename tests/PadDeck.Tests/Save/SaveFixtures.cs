using System.Text;
using PadDeck.Components.Nrbf;
using PadDeck.Platform.Audio;
using AppRecord = PadDeck.Components.savedata;

namespace PadDeck.Tests.Save;

/// <summary>Small files for the save-file and import tests: WAV samples and save files.</summary>
internal static class SaveFixtures
{
    public const int MemberCount = 24;

    public static readonly string[] MemberNames =
        Enumerable.Range(0, MemberCount).Select(i => $"PAD_{(char)('A' + i / 8)}_{i % 8 + 1}").ToArray();

    /// <summary>24 members, all absent, with the given ones set (index 0..23 = member 1..24).</summary>
    public static string?[] Members(params (int Index, string? Path)[] set)
    {
        var m = new string?[MemberCount];
        foreach (var (i, p) in set) m[i] = p;
        return m;
    }

    /// <summary>24 paths as the deck holds them before anything is restored: empty, with the given ones set.</summary>
    public static string?[] Paths(params (int Index, string? Path)[] set) => Members(set).Select(p => p ?? "").ToArray();

    public static byte[] Encode(IReadOnlyList<string?> members) => SaveFileCodec.Encode(new AppRecord(members));

    public static string?[] MembersOf(AppRecord record) => Enumerable.Range(1, MemberCount).Select(n => record.Member(n)).ToArray();

    public static void WriteSaveFile(string dataDir, IReadOnlyList<string?> members) =>
        File.WriteAllBytes(Path.Combine(dataDir, "tamdeck.ebb"), Encode(members));

    /// <summary>Files that an unreadable save file was moved to (not the save file itself).</summary>
    public static string[] KeptAside(string dataDir) =>
        Directory.GetFiles(dataDir).Where(f => Path.GetFileName(f).StartsWith("tamdeck.ebb.", StringComparison.Ordinal)).ToArray();

    /// <summary>
    /// A short stereo 16-bit WAV at the mixer's rate whose samples all hold <paramref name="level"/>,
    /// so a test can tell which file ended up on which pad.
    /// </summary>
    public static string WriteWav(string dir, string name, float level, int frames = 2400)
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name);
        short value = (short)Math.Round(level * short.MaxValue);
        using var w = new BinaryWriter(File.Create(path));
        int dataBytes = frames * 2 * sizeof(short);
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write((short)2);
        w.Write(AudioFormat.SampleRate);
        w.Write(AudioFormat.SampleRate * 2 * sizeof(short));
        w.Write((short)(2 * sizeof(short)));
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        for (int i = 0; i < frames * 2; i++) w.Write(value);
        return path;
    }

    /// <summary>The level of a clip written by <see cref="WriteWav"/>, read from its middle.</summary>
    public static float Level(AudioClip? clip)
    {
        Assert.NotNull(clip);
        return clip.Samples[clip.Samples.Length / 2];
    }

    /// <summary>True once a clip written by <see cref="WriteWav"/> with <paramref name="level"/> is in place.</summary>
    public static bool HasLevel(AudioClip? clip, float level) =>
        clip != null && clip.Samples.Length > 0 && Math.Abs(clip.Samples[clip.Samples.Length / 2] - level) < 1e-3f;

    /// <summary>
    /// Builds a save file by hand: the usual header, library and class record, then the given
    /// member records as raw bytes, then MessageEnd. For files no well-behaved writer makes.
    /// </summary>
    public static byte[] Handmade(Action<NrbfWriter> members, int rootId = 1, int classId = 1, string library = "Any.Library",
        IReadOnlyList<string>? memberNames = null)
    {
        var w = new NrbfWriter();
        w.Header(rootId);
        w.Library(2, library);
        w.ClassWithStringMembers(classId, "savedata", memberNames ?? MemberNames, 2);
        members(w);
        w.End();
        return w.ToArray();
    }

    public static void Nulls(NrbfWriter w, int count)
    {
        for (int i = 0; i < count; i++) w.Null();
    }

    /// <summary>A BinaryObjectString record with a length prefix of our choosing in front of the text.</summary>
    public static byte[] StringWithPrefix(int id, byte[] prefix, string text)
    {
        var b = new List<byte> { 6 };
        b.AddRange(BitConverter.GetBytes(id));
        b.AddRange(prefix);
        b.AddRange(Encoding.UTF8.GetBytes(text));
        return b.ToArray();
    }

    /// <summary>The first 23 members absent, then <paramref name="last"/> as raw bytes for member 24.</summary>
    public static byte[] WithRawLastMember(byte[] last)
    {
        var head = Handmade(w => Nulls(w, MemberCount - 1), memberNames: MemberNames);
        // Handmade ends with MessageEnd; put the raw member before a new one.
        return [.. head.AsSpan(0, head.Length - 1), .. last, 11];
    }
}
