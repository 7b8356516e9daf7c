#pragma warning disable SYSLIB0011 // the reference serializer is used on purpose, in tests only
#pragma warning disable SYSLIB0050
#pragma warning disable CS0649 // the fields of these record classes are filled by the serializer
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace PadDeck.Tests.Save;

/// <summary>
/// The framework's own binary serializer, used only here as an independent reference for the
/// save file's format: it reads what the app writes and writes files the app must read.
/// Every test class below is written and read under the class name "savedata".
/// </summary>
internal static class ReferenceSerializer
{
    public static byte[] Write(object graph, string className = "savedata")
    {
        using var stream = new MemoryStream();
        new BinaryFormatter { Binder = new AsSavedata(graph.GetType(), className) }.Serialize(stream, graph);
        return stream.ToArray();
    }

    public static T Read<T>(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes);
        return (T)new BinaryFormatter { Binder = new AsSavedata(typeof(T), "savedata") }.Deserialize(stream);
    }

    /// <summary>Binds the class name to the given test class both ways, under a library name of its own.</summary>
    private sealed class AsSavedata : SerializationBinder
    {
        private readonly Type _type;
        private readonly string _name;

        public AsSavedata(Type type, string name)
        {
            _type = type;
            _name = name;
        }

        public override Type BindToType(string assemblyName, string typeName) =>
            typeName == _name ? _type : throw new SerializationException($"unexpected type {typeName}");

        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = "Reference.Library, Version=2.0.0.0, Culture=neutral, PublicKeyToken=null";
            typeName = serializedType == _type ? _name : serializedType.FullName;
        }
    }
}

/// <summary>The record as the reference serializer sees it: the same 24 text fields in file order.</summary>
[Serializable]
internal sealed class ReferenceRecord
{
    public string? PAD_A_1, PAD_A_2, PAD_A_3, PAD_A_4, PAD_A_5, PAD_A_6, PAD_A_7, PAD_A_8;
    public string? PAD_B_1, PAD_B_2, PAD_B_3, PAD_B_4, PAD_B_5, PAD_B_6, PAD_B_7, PAD_B_8;
    public string? PAD_C_1, PAD_C_2, PAD_C_3, PAD_C_4, PAD_C_5, PAD_C_6, PAD_C_7, PAD_C_8;

    public string?[] Members() =>
    [
        PAD_A_1, PAD_A_2, PAD_A_3, PAD_A_4, PAD_A_5, PAD_A_6, PAD_A_7, PAD_A_8,
        PAD_B_1, PAD_B_2, PAD_B_3, PAD_B_4, PAD_B_5, PAD_B_6, PAD_B_7, PAD_B_8,
        PAD_C_1, PAD_C_2, PAD_C_3, PAD_C_4, PAD_C_5, PAD_C_6, PAD_C_7, PAD_C_8,
    ];

    public static ReferenceRecord From(IReadOnlyList<string?> m) => new()
    {
        PAD_A_1 = m[0], PAD_A_2 = m[1], PAD_A_3 = m[2], PAD_A_4 = m[3], PAD_A_5 = m[4], PAD_A_6 = m[5], PAD_A_7 = m[6], PAD_A_8 = m[7],
        PAD_B_1 = m[8], PAD_B_2 = m[9], PAD_B_3 = m[10], PAD_B_4 = m[11], PAD_B_5 = m[12], PAD_B_6 = m[13], PAD_B_7 = m[14], PAD_B_8 = m[15],
        PAD_C_1 = m[16], PAD_C_2 = m[17], PAD_C_3 = m[18], PAD_C_4 = m[19], PAD_C_5 = m[20], PAD_C_6 = m[21], PAD_C_7 = m[22], PAD_C_8 = m[23],
    };
}

/// <summary>Records that are not ours although they carry the class name "savedata".</summary>
internal static class ForeignRecords
{
    [Serializable]
    public sealed class TwentyThree
    {
        public string? PAD_A_1, PAD_A_2, PAD_A_3, PAD_A_4, PAD_A_5, PAD_A_6, PAD_A_7, PAD_A_8;
        public string? PAD_B_1, PAD_B_2, PAD_B_3, PAD_B_4, PAD_B_5, PAD_B_6, PAD_B_7, PAD_B_8;
        public string? PAD_C_1, PAD_C_2, PAD_C_3, PAD_C_4, PAD_C_5, PAD_C_6, PAD_C_7;
    }

    [Serializable]
    public sealed class TwentyFive
    {
        public string? PAD_A_1, PAD_A_2, PAD_A_3, PAD_A_4, PAD_A_5, PAD_A_6, PAD_A_7, PAD_A_8;
        public string? PAD_B_1, PAD_B_2, PAD_B_3, PAD_B_4, PAD_B_5, PAD_B_6, PAD_B_7, PAD_B_8;
        public string? PAD_C_1, PAD_C_2, PAD_C_3, PAD_C_4, PAD_C_5, PAD_C_6, PAD_C_7, PAD_C_8;
        public string? PAD_D_1 = "extra";
    }

    [Serializable]
    public sealed class WithInt32
    {
        public string? PAD_A_1, PAD_A_2, PAD_A_3, PAD_A_4, PAD_A_5, PAD_A_6, PAD_A_7, PAD_A_8;
        public string? PAD_B_1, PAD_B_2, PAD_B_3, PAD_B_4, PAD_B_5, PAD_B_6, PAD_B_7, PAD_B_8;
        public string? PAD_C_1, PAD_C_2, PAD_C_3, PAD_C_4, PAD_C_5, PAD_C_6, PAD_C_7;
        public int PAD_C_8 = 7;
    }

    /// <summary>The right members; written under another class name.</summary>
    [Serializable]
    public sealed class Settings
    {
        public string? PAD_A_1 = "/x.wav", PAD_A_2, PAD_A_3, PAD_A_4, PAD_A_5, PAD_A_6, PAD_A_7, PAD_A_8;
        public string? PAD_B_1, PAD_B_2, PAD_B_3, PAD_B_4, PAD_B_5, PAD_B_6, PAD_B_7, PAD_B_8;
        public string? PAD_C_1, PAD_C_2, PAD_C_3, PAD_C_4, PAD_C_5, PAD_C_6, PAD_C_7, PAD_C_8;
    }
}
