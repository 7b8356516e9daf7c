using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Security.Cryptography;
using System.Text;

namespace PadDeck.Sounds.Cache;

/// <summary>
/// What a built set depends on besides its recipes: the code that renders it (this assembly and
/// the vector library it calls, by module version id, so any rebuild tells) and what that code's
/// arithmetic depends on (runtime version, architecture, the vector instructions it may take).
/// A cache made under another identity is not this build's output and is made again.
/// </summary>
internal static class BuilderIdentity
{
    public const int Length = 32;

    private static byte[]? _current;

    /// <summary>The identity of this process's builder (32 bytes).</summary>
    public static byte[] Current => _current ??= Of(Description());

    internal static byte[] Of(string description) => SHA256.HashData(Encoding.UTF8.GetBytes(description));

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
