using System.Formats.Nrbf;
using System.Text;
using Platform;

namespace StandardAssets;

/// <summary>
/// The saved-data file's stream: one <see cref="Data"/> object in the .NET remoting binary
/// format, laid out exactly as the phone build's binary serializer lays it out, so files move
/// between the builds both ways. Written with our own record writer; read with the safe decoder,
/// member by member, without ever loading a type named by the file.
/// </summary>
public static class DataFile
{
    public const string ClassName = "StandardAssets.Data";

    /// <summary>
    /// The code library named in new files: the phone build's script library, so that its
    /// serializer finds the class when it reads a file written here.
    /// </summary>
    public const string LibraryName = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    /// <summary>A saved record is under a kilobyte; dictionaries from the phone build add a little.</summary>
    public const int MaxFileBytes = 1 << 20;

    const string Mscorlib = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    public const string SkinsType = "System.Collections.Generic.Dictionary`2[[System.String, " + Mscorlib + "],[System.Boolean, " + Mscorlib + "]]";
    public const string SelectType = "System.Collections.Generic.Dictionary`2[[System.String, " + Mscorlib + "],[System.String, " + Mscorlib + "]]";
    public const string WatchType = "System.Collections.Generic.Dictionary`2[[System.String, " + Mscorlib + "],[System.Int32, " + Mscorlib + "]]";

    // Object ids as the serializer hands them out: the root, then its library, then the array.
    const int RootId = 1, LibraryId = 2, ArrayId = 3;

    static readonly NrbfMember[] Members =
    {
        NrbfMember.Of("privacyPolicyAccepted", NrbfPrimitiveType.Boolean),
        NrbfMember.Of("currentLevel", NrbfPrimitiveType.Int32),
        NrbfMember.Of("allLevels", NrbfPrimitiveType.Int32),
        NrbfMember.Of("money", NrbfPrimitiveType.Int32),
        NrbfMember.ArrayOf("animalLearned", NrbfPrimitiveType.Boolean),
        NrbfMember.SystemClass("skins", SkinsType),
        NrbfMember.SystemClass("select", SelectType),
        NrbfMember.SystemClass("watch", WatchType),
        NrbfMember.Of("soundOn", NrbfPrimitiveType.Boolean),
        NrbfMember.Of("hapticOn", NrbfPrimitiveType.Boolean),
        NrbfMember.Of("firstStart", NrbfPrimitiveType.Boolean),
    };

    /// <summary>Writes the whole stream for <paramref name="data"/> into <paramref name="w"/> (cleared first).</summary>
    public static void Write(Data data, NrbfWriter w)
    {
        w.Clear();
        w.SerializationHeader(RootId);
        w.BinaryLibrary(LibraryId, LibraryName);
        w.ClassWithMembersAndTypes(RootId, ClassName, Members, LibraryId);
        w.Boolean(data.privacyPolicyAccepted);
        w.Int32(data.currentLevel);
        w.Int32(data.allLevels);
        w.Int32(data.money);
        if (data.animalLearned != null) w.MemberReference(ArrayId);
        else w.ObjectNull();
        // The dictionaries are never written: the phone build leaves them null too.
        w.ObjectNull();
        w.ObjectNull();
        w.ObjectNull();
        w.Boolean(data.soundOn);
        w.Boolean(data.hapticOn);
        w.Boolean(data.firstStart);
        if (data.animalLearned != null) w.ArraySinglePrimitive(ArrayId, data.animalLearned);
        w.MessageEnd();
    }

    /// <summary>
    /// Reads a saved record from the file's bytes. Returns null and what is wrong when the bytes
    /// are not a saved record; mends what can be mended in place (the flag array's length,
    /// negative counters) and lists those mends in <paramref name="mended"/>.
    /// </summary>
    public static Data? Read(ReadOnlySpan<byte> bytes, out string problem, List<string>? mended = null)
    {
        problem = "";
        if (bytes.Length == 0) { problem = "the file is empty"; return null; }
        if (bytes.Length > MaxFileBytes) { problem = $"{bytes.Length} bytes, far more than a saved record can be"; return null; }
        if (!NrbfDecoder.StartsWithPayloadHeader(bytes)) { problem = "it does not start like a saved-data stream"; return null; }

        SerializationRecord root;
        try
        {
            using var stream = new MemoryStream(bytes.ToArray(), false);
            root = NrbfDecoder.Decode(stream, new PayloadOptions(), leaveOpen: false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            problem = "the stream cannot be read: " + e.Message;
            return null;
        }

        if (root is not ClassRecord record) { problem = $"it holds a {root.RecordType} record, not the saved record"; return null; }
        string name = record.TypeName.FullName;
        if (name != ClassName) { problem = $"it holds the class '{Excerpt(name)}', not {ClassName}"; return null; }

        var data = new Data();
        string member = "";
        try
        {
            member = "privacyPolicyAccepted"; data.privacyPolicyAccepted = record.GetBoolean(member);
            member = "currentLevel"; data.currentLevel = record.GetInt32(member);
            member = "allLevels"; data.allLevels = record.GetInt32(member);
            member = "money"; data.money = record.GetInt32(member);
            member = "soundOn"; data.soundOn = record.GetBoolean(member);
            member = "hapticOn"; data.hapticOn = record.GetBoolean(member);
            member = "firstStart"; data.firstStart = record.GetBoolean(member);
            member = "animalLearned";
            var flags = record.GetSerializationRecord(member);
            if (flags == null)
            {
                data.animalLearned = new bool[Values.AnimalCount];
                mended?.Add("animalLearned was absent; all animals start unlearned");
            }
            else if (flags is SZArrayRecord<bool> array)
            {
                data.animalLearned = FitFlags(array.GetArray(), mended);
            }
            else
            {
                problem = $"member 'animalLearned' holds a {flags.RecordType} record, not an array of Boolean";
                return null;
            }
        }
        catch (KeyNotFoundException)
        {
            problem = $"member '{member}' is missing";
            return null;
        }
        catch (InvalidOperationException e)
        {
            problem = $"member '{member}' is not of its type ({e.Message})";
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // References are resolved as members are taken, so a broken one shows only here.
            problem = $"member '{member}' cannot be read ({e.Message})";
            return null;
        }

        if (data.currentLevel < 0)
        {
            mended?.Add($"currentLevel {data.currentLevel} is below 0; level 1 is played");
            data.currentLevel = 0;
        }
        if (data.currentLevel > Values.MaxLevel)
        {
            mended?.Add($"currentLevel {data.currentLevel} is past the last level kept; level {Values.MaxLevel + 1} is played");
            data.currentLevel = Values.MaxLevel;
        }
        if (data.money < 0)
        {
            mended?.Add($"money {data.money} is below 0; read as 0");
            data.money = 0;
        }
        return data;
    }

    // The game indexes the flags by the 11 animals: pad with false or cut to that length.
    static bool[] FitFlags(bool[] stored, List<string>? mended)
    {
        if (stored.Length == Values.AnimalCount) return stored;
        var fitted = new bool[Values.AnimalCount];
        Array.Copy(stored, fitted, Math.Min(stored.Length, fitted.Length));
        mended?.Add($"animalLearned held {stored.Length} flags; " + (stored.Length < fitted.Length ? "padded with false" : "cut") + $" to {Values.AnimalCount}");
        return fitted;
    }

    static string Excerpt(string s) => s.Length <= 80 ? s : s[..80] + "…";
}
