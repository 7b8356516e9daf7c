using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Buffers.Binary;
using System.Text;

namespace PadDeck.Sounds.Cache;

/// <summary>
/// What a built set depends on besides its recipes: the code that renders it (this assembly and
/// the vector library it calls, by module version id, so any rebuild tells) and what that code's
/// arithmetic depends on (runtime version, architecture, the vector instructions it may take).
/// A cache made under another identity is not this build's output and is made again. Told apart,
/// not kept secret: four differently seeded checksums of the description, so a start does not
/// load a cryptography library for it.
/// </summary>
internal static class BuilderIdentity
{
    public const int Length = 32;

    private static byte[]? _current;

    /// <summary>The identity of this process's builder (32 bytes).</summary>
    public static byte[] Current => _current ??= Of(Description());

    internal static byte[] Of(string description)
    {
        var text = Encoding.UTF8.GetBytes(description);
        var id = new byte[Length];
        for (int k = 0; k < Length / sizeof(ulong); k++)
        {
            var sum = new Checksum();
            sum.Append([(byte)k, 0x5A, 0xC3, 0x96, 0x0F, 0xE1, 0x2D, 0x78]);
            sum.Append(text);
            BinaryPrimitives.WriteUInt64LittleEndian(id.AsSpan(k * sizeof(ulong)), sum.Value);
        }
        return id;
    }

    internal static string Description() => string.Join('|',
        typeof(SoundSetBuilder).Assembly.ManifestModule.ModuleVersionId,
        typeof(System.Numerics.Tensors.TensorPrimitives).Assembly.ManifestModule.ModuleVersionId,
        Environment.Version,
        RuntimeInformation.ProcessArchitecture,
        Vector<byte>.Count,
        Vector128.IsHardwareAccelerated, Vector256.IsHardwareAccelerated, Vector512.IsHardwareAccelerated,
        System.Runtime.Intrinsics.X86.Fma.IsSupported,
        System.Runtime.Intrinsics.Arm.AdvSimd.IsSupported);
}
