/*
 * Checks the saved-data format and what loading makes of good, odd and damaged files. NrbfBytes
 * assembles a stream by hand; Preamble writes what comes before the member values, and the
 * fixtures append values, arrays and the end record, so the game's reader and writer are held
 * against bytes that neither of them produced. Some tests pass bytes straight to DataFile, others
 * go through SA.Hide.Load and Save with data.dat in a folder of their own. The game state is
 * static in Values, so tests reset it between saving and loading to prove that a value came from
 * the file.
 */
using System.Text;
using Game.Setup;
using Platform;
using StandardAssets;
using Xunit;

namespace Tests.Frame;

/// <summary>Builds remoting-format bytes by hand, record by record, independent of the game's writer.</summary>
sealed class NrbfBytes
{
    readonly List<byte> bytes = new();
    public NrbfBytes B(params byte[] b) { bytes.AddRange(b); return this; }
    /// <summary>
    /// The format stores integers in little-endian order, which is what BitConverter gives on a
    /// little-endian machine.
    /// </summary>
    public NrbfBytes I32(int v) { bytes.AddRange(BitConverter.GetBytes(v)); return this; }
    /// <summary>
    /// The length prefix counts UTF-8 bytes, not characters, and is written seven bits at a time,
    /// lowest first, with the high bit set while more follow. A length of 300 becomes AC 02: 300
    /// &amp; 0x7F is 0x2C, plus 0x80, then 300 &gt;&gt; 7 = 2. Lengths below 128 take one byte.
    /// </summary>
    public NrbfBytes Str(string s)
    {
        var utf8 = Encoding.UTF8.GetBytes(s);
        uint n = (uint)utf8.Length;
        while (n >= 0x80) { bytes.Add((byte)(n | 0x80)); n >>= 7; }
        bytes.Add((byte)n);
        bytes.AddRange(utf8);
        return this;
    }
    public byte[] ToArray() => bytes.ToArray();
}

public sealed class SavedDataTests : IDisposable
{
    /// <summary>
    /// These names are part of the stream and are compared byte for byte with the writer's output,
    /// so even a changed space breaks the tests.
    /// </summary>
    const string Mscorlib = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    const string StringT = "[System.String, " + Mscorlib + "]";
    const string SkinsT = "System.Collections.Generic.Dictionary`2[" + StringT + ",[System.Boolean, " + Mscorlib + "]]";
    const string SelectT = "System.Collections.Generic.Dictionary`2[" + StringT + "," + StringT + "]";
    const string WatchT = "System.Collections.Generic.Dictionary`2[" + StringT + ",[System.Int32, " + Mscorlib + "]]";

    /// <summary>
    /// The order is that of the stream: the type codes in Preamble and the values in the fixtures
    /// follow it position by position.
    /// </summary>
    static readonly string[] MemberNames =
    {
        "privacyPolicyAccepted", "currentLevel", "allLevels", "money", "animalLearned",
        "skins", "select", "watch", "soundOn", "hapticOn", "firstStart",
    };

    readonly string dir = TempFolders.Make("saved-data");
    string DataPath => Path.Combine(dir, "data.dat");

    public SavedDataTests()
    {
        // Runs before each test. The recent log is emptied because tests search it, and one
        // expects exactly a single matching line. The data path is set after the reset, as in
        // StartUp.
        Engine.Reset();
        Log.ClearRecent();
        Storage.SetDataPath(dir);
    }

    public void Dispose() => TempFolders.TryDelete(dir);

    /// <summary>Where the class record's member values start: header, library and class description.</summary>
    static NrbfBytes Preamble(string className = "StandardAssets.Data", string[]? names = null, byte[]? types = null, Action<NrbfBytes>? extra = null)
    {
        // The three optional parts belong together. Whoever passes other names must pass as many
        // type codes, and an extra action that writes one entry for each primitive, primitive
        // array and system class among them, in the same order; the case without firstStart shows
        // this with ten members.
        names ??= MemberNames;
        var f = new NrbfBytes()
            .B(0x00).I32(1).I32(-1).I32(1).I32(0)                         // header: root 1, header id -1, version 1.0
            .B(0x0C).I32(2).Str("Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null")
            .B(0x05).I32(1).Str(className).I32(names.Length);            // class with members and types
        foreach (var n in names) f.Str(n);
        f.B(types ?? new byte[] { 0, 0, 0, 0, 7, 3, 3, 3, 0, 0, 0 });   // primitive x4, primitive array, system class x3, primitive x3
        // Additional type information, in member order: Boolean, three Int32, the Boolean elements
        // of the array, the three dictionary class names, then three Booleans.
        if (extra != null) extra(f);
        else f.B(1, 8, 8, 8, 1).Str(SkinsT).Str(SelectT).Str(WatchT).B(1, 1, 1);
        // Must equal the id given to the library record above.
        return f.I32(2);                                                  // the library of the class
    }

    /// <summary>The stream for the given values with null dictionaries, exactly as the phone build writes it.</summary>
    static byte[] Fixture(bool privacy, int level, int all, int money, bool[] flags, bool sound, bool haptic, bool first)
    {
        // Values go in member order. The flag array is not stored in place: the class holds a
        // reference to id 3, and the array record with that id follows after the last member.
        var f = Preamble()
            .B(privacy ? (byte)1 : (byte)0).I32(level).I32(all).I32(money)
            .B(0x09).I32(3)                                               // reference to the array, id 3
            .B(0x0A, 0x0A, 0x0A)                                          // three null objects
            .B(sound ? (byte)1 : (byte)0, haptic ? (byte)1 : (byte)0, first ? (byte)1 : (byte)0)
            .B(0x0F).I32(3).I32(flags.Length).B(0x01);                    // array of Boolean
        foreach (var b in flags) f.B(b ? (byte)1 : (byte)0);
        return f.B(0x0B).ToArray();                                       // message end
    }

    /// <summary>
    /// Builds the eleven flags with the given indexes set, so an index must lie in 0 to 10.
    /// Flags(1, 10) sets the second and the last.
    /// </summary>
    static bool[] Flags(params int[] set)
    {
        var a = new bool[11];
        foreach (var i in set) a[i] = true;
        return a;
    }

    /// <summary>
    /// The same record as Fixture(true, 4, 7, 123, Flags(1, 10), false, true, false) and the values
    /// in AssertSample; change the three together. The dictionaries are left unset, which matches
    /// the three null records.
    /// </summary>
    static Data Sample() => new()
    {
        privacyPolicyAccepted = true, currentLevel = 4, allLevels = 7, money = 123, animalLearned = Flags(1, 10),
        soundOn = false, hapticOn = true, firstStart = false,
    };

    static void AssertSample(Data d)
    {
        Assert.True(d.privacyPolicyAccepted);
        Assert.Equal(4, d.currentLevel);
        Assert.Equal(7, d.allLevels);
        Assert.Equal(123, d.money);
        Assert.Equal(Flags(1, 10), d.animalLearned);
        Assert.False(d.soundOn);
        Assert.True(d.hapticOn);
        Assert.False(d.firstStart);
    }

    [Fact]
    public void The_written_stream_is_the_hand_built_one_byte_for_byte()
    {
        var w = new NrbfWriter(16); // small, so the buffer has to grow
        DataFile.Write(Sample(), w);
        var expected = Fixture(true, 4, 7, 123, Flags(1, 10), false, true, false);
        // Compared as hex text, so a failure shows the bytes around the first difference.
        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(w.Written));

        // A second write reuses the writer and gives the same bytes.
        DataFile.Write(Sample(), w);
        Assert.Equal(expected, w.Written.ToArray());
    }

    [Fact]
    public void The_hand_built_stream_reads_as_the_record()
    {
        var d = DataFile.Read(Fixture(true, 4, 7, 123, Flags(1, 10), false, true, false), out var problem);
        // A null record means that reading failed, and the reader's reason becomes the failure
        // message.
        Assert.True(d != null, problem);
        AssertSample(d!);
    }

    /// <summary>
    /// The dictionaries as the phone build's serializer stores them when they hold entries:
    /// a system class with Version, Comparer, HashSize and KeyValuePairs, the comparer, an array
    /// of key-value pairs (the second pair by reference to the first one's class description).
    /// </summary>
    static byte[] FixtureWithDictionaries()
    {
        // Ids 1 to 6 are fixed: the root, the library, the flag array and the three dictionaries,
        // which the class refers to before their records appear.
        var f = Preamble()
            .B(1).I32(4).I32(7).I32(123)
            .B(0x09).I32(3).B(0x09).I32(4).B(0x09).I32(5).B(0x09).I32(6)
            .B(0, 1, 0)
            .B(0x0F).I32(3).I32(11).B(0x01).B(0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 1);
        // Hands out the remaining ids in order. The first dictionary takes 7 for its comparer and
        // 8 for its array, then 9 and 10 for the first pair and its key, 11 and 12 for the second.
        // The last id used is 20, well clear of the 100 given to the string value below.
        int next = 7;
        void Dictionary(int id, string dictType, string valueT, byte valueBinaryType, byte valuePrimitive, (string key, Action<NrbfBytes> value)[] pairs)
        {
            string pairT = "System.Collections.Generic.KeyValuePair`2[" + StringT + "," + valueT + "]";
            int comparer = next++, array = next++;
            // Version is set to the number of pairs and HashSize to 3. Comparer and KeyValuePairs
            // are references to the two records written right after this one.
            f.B(0x04).I32(id).Str(dictType).I32(4).Str("Version").Str("Comparer").Str("HashSize").Str("KeyValuePairs")
             .B(0, 3, 0, 3).B(8).Str("System.Collections.Generic.GenericEqualityComparer`1[" + StringT + "]").B(8).Str(pairT + "[]")
             .I32(pairs.Length).B(0x09).I32(comparer).I32(3).B(0x09).I32(array);
            f.B(0x04).I32(comparer).Str("System.Collections.Generic.GenericEqualityComparer`1[" + StringT + "]").I32(0);
            // A one-dimensional array of a system class. Its elements follow directly, one record
            // for each pair, so the length must match what the loop writes.
            f.B(0x07).I32(array).B(0).I32(1).I32(pairs.Length).B(3).Str(pairT);
            int first = -1;
            foreach (var (key, value) in pairs)
            {
                int pair = next++;
                // The first pair carries the class description; later ones name its id instead.
                // With hat as 9 and cap as 11, the second is written as 0x01, 11, 9. The extra
                // primitive code is needed only when the value type is primitive; a string value
                // has none.
                if (first < 0)
                {
                    first = pair;
                    f.B(0x04).I32(pair).Str(pairT).I32(2).Str("key").Str("value").B(1, valueBinaryType);
                    if (valueBinaryType == 0) f.B(valuePrimitive);
                }
                else f.B(0x01).I32(pair).I32(first);
                f.B(0x06).I32(next++).Str(key);
                value(f);
            }
        }
        // The last two numbers before the pairs are the value's type code and its primitive code:
        // 0 and 1 for Boolean, 0 and 8 for Int32. For strings the type code is 1 and the primitive
        // code is not written.
        Dictionary(4, SkinsT, "[System.Boolean, " + Mscorlib + "]", 0, 1, new (string, Action<NrbfBytes>)[] { ("hat", b => b.B(1)), ("cap", b => b.B(0)) });
        Dictionary(5, SelectT, StringT, 1, 0, new (string, Action<NrbfBytes>)[] { ("body", b => b.B(0x06).I32(100).Str("red")) });
        Dictionary(6, WatchT, "[System.Int32, " + Mscorlib + "]", 0, 8, new (string, Action<NrbfBytes>)[] { ("ad", b => b.I32(3)) });
        return f.B(0x0B).ToArray();
    }

    [Fact]
    public void Dictionaries_with_entries_load_exactly_as_null_ones()
    {
        var d = DataFile.Read(FixtureWithDictionaries(), out var problem);
        Assert.True(d != null, problem);
        AssertSample(d!);
        // The entries are read past and dropped, so a file with filled dictionaries is valid but
        // their content does not reach the record.
        Assert.Null(d!.skins);
        Assert.Null(d.select);
        Assert.Null(d.watch);

        // Through the file, too: the values arrive and nothing is kept aside.
        File.WriteAllBytes(DataPath, FixtureWithDictionaries());
        SA.Hide.Load();
        Assert.Equal(4, Values.currentLevel);
        Assert.False(Values.soundOn);
        Assert.Single(Directory.GetFiles(dir));
    }

    [Fact]
    public void Save_then_load_round_trips_every_stored_value()
    {
        Values.privacyPolicyAccepted = true;
        Values.currentLevel = 12;
        // A negative allLevels survives the round trip, unlike currentLevel and money, which are
        // read as zero when negative.
        Values.allLevels = -3;
        Values.money = int.MaxValue;
        Values.animalLearned[3] = true;
        Values.soundOn = false;
        Values.hapticOn = false;
        Values.firstStart = false;
        Values.neededTime = 9; // not stored
        SA.Hide.Save();
        Assert.True(File.Exists(DataPath));
        Assert.False(TempFolders.HasTemporaryFiles(dir));

        // Without the reset the checks below would pass on the values still in memory.
        Values.ResetAll();
        SA.Hide.Load();
        Assert.True(Values.privacyPolicyAccepted);
        Assert.Equal(12, Values.currentLevel);
        Assert.Equal(-3, Values.allLevels);
        Assert.Equal(int.MaxValue, Values.money);
        Assert.Equal(Flags(3), Values.animalLearned);
        Assert.False(Values.soundOn);
        Assert.False(Values.hapticOn);
        Assert.False(Values.firstStart);
        Assert.Equal(0f, Values.neededTime);

        // The flags arrive as the stored array itself; a level working on it changes Values at once.
        var d = DataFile.Read(File.ReadAllBytes(DataPath), out _)!;
        d.CopyToValues();
        Assert.Same(d.animalLearned, Values.animalLearned);
    }

    [Fact]
    public void First_run_loads_nothing_and_the_first_save_writes_the_defaults()
    {
        // A missing file is a normal first run: loading keeps the defaults and creates nothing.
        SA.Hide.Load();
        Assert.False(File.Exists(DataPath));
        Assert.True(Values.firstStart);
        SA.Hide.Save();
        Assert.Equal(Fixture(false, 0, 0, 0, new bool[11], true, true, true), File.ReadAllBytes(DataPath));
    }

    [Fact]
    public void The_first_start_check_clears_the_flag_but_does_not_save()
    {
        SA.Hide.Save();
        var before = File.ReadAllBytes(DataPath);
        SA.Hide.CheckFirstStart();
        Assert.False(Values.firstStart);
        // The file still says that this is the first start; the cleared flag reaches it only with
        // a later save.
        Assert.Equal(before, File.ReadAllBytes(DataPath));
        SA.Hide.CheckFirstStart(); // once cleared, nothing more happens
        Assert.False(Values.firstStart);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(20)]
    public void AStoredFlagArrayOfAnotherLengthIsPaddedOrCutTo11(int length)
    {
        var stored = new bool[length];
        // Every even index is set. With length 5, flags 0, 2 and 4 arrive and 5 to 10 are filled
        // with false; with length 20, the first eleven are kept and the rest dropped. The other
        // members still load, so a wrong length does not count as damage.
        for (int i = 0; i < length; i++) stored[i] = i % 2 == 0;
        File.WriteAllBytes(DataPath, Fixture(false, 2, 0, 0, stored, true, true, false));
        SA.Hide.Load();
        Assert.Equal(2, Values.currentLevel);
        Assert.Equal(11, Values.animalLearned.Length);
        for (int i = 0; i < 11; i++) Assert.Equal(i < length && i % 2 == 0, Values.animalLearned[i]);
        Assert.True(Log.Contains("animalLearned held"));
    }

    // Level -5, money -100, a null flag array and firstStart false.
    void LoadNegativeCountersAndANullFlagArray()
    {
        // The null record stands where the array reference would be, so no array record follows
        // the three Booleans.
        var bytes = Preamble().B(0).I32(-5).I32(0).I32(-100).B(0x0A).B(0x0A, 0x0A, 0x0A).B(1, 1, 0).B(0x0B).ToArray();
        File.WriteAllBytes(DataPath, bytes);
        SA.Hide.Load();
    }

    [Fact]
    public void Negative_counters_read_as_zero()
    {
        LoadNegativeCountersAndANullFlagArray();
        Assert.Equal(0, Values.currentLevel);
        Assert.Equal(0, Values.money);
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(Values.MaxLevel + 1)]
    public void A_level_past_the_last_one_kept_is_clamped_on_reading_and_on_winning(int stored)
    {
        // Both rows lie above the limit: one just past it, the other where adding one would
        // overflow an int.
        File.WriteAllBytes(DataPath, Fixture(false, stored, 0, 0, new bool[11], true, true, false));
        SA.Hide.Load();
        Assert.Equal(Values.MaxLevel, Values.currentLevel);
        Assert.True(Log.Contains($"currentLevel {stored} is past the last level kept"));

        // A win there keeps the counter where it is: it never wraps to a negative level, and the file keeps it.
        SA.AddLevel();
        SA.AddLevel();
        Assert.Equal(Values.MaxLevel, Values.currentLevel);
        Assert.True(Log.Contains("is the last level counted"));
        Values.ResetAll();
        SA.Hide.Load();
        Assert.Equal(Values.MaxLevel, Values.currentLevel);
    }

    [Fact]
    public void A_null_flag_array_reads_as_all_false_and_the_stored_flag_is_kept()
    {
        LoadNegativeCountersAndANullFlagArray();
        Assert.Equal(new bool[11], Values.animalLearned);
        // The false comes from the file, since the default is true: a null array does not make the
        // loader give up the rest of the record.
        Assert.False(Values.firstStart);
    }

    /// <summary>
    /// A range on an array makes a new array, so the source stays whole for the next case.
    /// </summary>
    static byte[] Cut(byte[] b, int n) => b[..n];

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        var good = Fixture(true, 4, 7, 123, Flags(1, 10), false, true, false);
        var random = new byte[700];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(random);
        // Claims int.MaxValue elements but holds three. A reader that allocated by the claimed
        // length before checking it against the bytes left would ask for about 2 GB.
        var hugeArray = Preamble().B(1).I32(4).I32(7).I32(123).B(0x09).I32(3).B(0x0A, 0x0A, 0x0A).B(0, 1, 0)
            .B(0x0F).I32(3).I32(int.MaxValue).B(0x01).B(1, 0, 1).B(0x0B).ToArray();
        var negativeArray = Preamble().B(1).I32(4).I32(7).I32(123).B(0x09).I32(3).B(0x0A, 0x0A, 0x0A).B(0, 1, 0)
            .B(0x0F).I32(3).I32(-1).B(0x01).B(0x0B).ToArray();
        // The five length bytes decode to 0x7FFFFFFF: four times seven set bits, then 7 << 28.
        // Only one byte of text follows.
        var hugeName = new NrbfBytes().B(0x00).I32(1).I32(-1).I32(1).I32(0).B(0x0C).I32(2).B(0xFF, 0xFF, 0xFF, 0xFF, 0x07).B(0x41).ToArray();
        // currentLevel described and stored as a Boolean.
        var wrongType = Preamble(types: new byte[] { 0, 0, 0, 0, 7, 3, 3, 3, 0, 0, 0 },
                extra: f => f.B(1, 1, 8, 8, 1).Str(SkinsT).Str(SelectT).Str(WatchT).B(1, 1, 1))
            .B(1).B(1).I32(7).I32(123).B(0x09).I32(3).B(0x0A, 0x0A, 0x0A).B(0, 1, 0)
            .B(0x0F).I32(3).I32(11).B(0x01).B(new byte[11]).B(0x0B).ToArray();
        // animalLearned as an array of Int32.
        var wrongArray = Preamble(extra: f => f.B(1, 8, 8, 8, 8).Str(SkinsT).Str(SelectT).Str(WatchT).B(1, 1, 1))
            .B(1).I32(4).I32(7).I32(123).B(0x09).I32(3).B(0x0A, 0x0A, 0x0A).B(0, 1, 0)
            .B(0x0F).I32(3).I32(1).B(0x08).I32(5).B(0x0B).ToArray();
        // Without firstStart.
        var missing = Preamble(names: MemberNames[..10], types: new byte[] { 0, 0, 0, 0, 7, 3, 3, 3, 0, 0 },
                extra: f => f.B(1, 8, 8, 8, 1).Str(SkinsT).Str(SelectT).Str(WatchT).B(1, 1))
            .B(1).I32(4).I32(7).I32(123).B(0x09).I32(3).B(0x0A, 0x0A, 0x0A).B(0, 1)
            .B(0x0F).I32(3).I32(11).B(0x01).B(new byte[11]).B(0x0B).ToArray();
        // Differs from a readable stream only in the class name.
        var otherClass = Preamble(className: "StandardAssets.Other").B(1).I32(4).I32(7).I32(123).B(0x09).I32(3).B(0x0A, 0x0A, 0x0A).B(0, 1, 0)
            .B(0x0F).I32(3).I32(11).B(0x01).B(new byte[11]).B(0x0B).ToArray();
        var justAString = new NrbfBytes().B(0x00).I32(1).I32(-1).I32(1).I32(0).B(0x06).I32(1).Str("hello").B(0x0B).ToArray();
        // Starts with a complete good record and is padded with zeros to one byte over the limit,
        // so it must be refused although its beginning is readable.
        var tooLarge = new byte[DataFile.MaxFileBytes + 1];
        good.CopyTo(tooLarge, 0);
        // The cuts are chosen by position. 17 is the whole header, one byte and four integers. The
        // array record and the end byte take 22 bytes, so removing 16 leaves 6 and ends inside the
        // array's length.
        return new TheoryData<string, byte[]>
        {
            { "empty", Array.Empty<byte>() },
            { "one byte", new byte[] { 0 } },
            { "cut after the header", Cut(good, 17) },
            { "cut inside the member names", Cut(good, 150) },
            { "cut inside the values", Cut(good, good.Length - 16) },
            { "cut before the message end", Cut(good, good.Length - 1) },
            { "random bytes", random },
            { "text", Encoding.UTF8.GetBytes("{\"currentLevel\": 3}") },
            { "array longer than the file", hugeArray },
            { "array of negative length", negativeArray },
            { "string longer than the file", hugeName },
            { "member of another type", wrongType },
            { "flags of another type", wrongArray },
            { "member missing", missing },
            { "another class", otherClass },
            { "a string, not a record", justAString },
            { "far larger than the record", tooLarge },
        };
    }

    /// <summary>
    /// Loading is all or nothing. The stream that lacks just its end byte holds level 4 in full,
    /// yet the level must be 0 afterwards. The file is moved aside with its bytes unchanged, so the
    /// old path is free for the next save.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_gives_defaults_and_is_kept_aside(string what, byte[] content)
    {
        File.WriteAllBytes(DataPath, content);
        SA.Hide.Load();

        Assert.Equal(0, Values.currentLevel);
        Assert.True(Values.soundOn);
        Assert.True(Values.firstStart);
        Assert.Equal(11, Values.animalLearned.Length);
        Assert.False(File.Exists(DataPath));
        var kept = Directory.GetFiles(dir, "data.dat.damaged-*");
        // The case name serves as the failure message.
        Assert.True(kept.Length == 1, what);
        Assert.Equal(content, File.ReadAllBytes(kept[0]));
        Assert.Single(Log.recent, l => l.Contains("saved-data file", StringComparison.Ordinal) && l.Contains("damaged", StringComparison.Ordinal));

        // The next save starts a good file beside the kept one.
        Values.currentLevel = 3;
        SA.Hide.Save();
        Values.ResetAll();
        SA.Hide.Load();
        Assert.Equal(3, Values.currentLevel);
    }

    [Fact]
    public void Every_cut_and_every_changed_byte_gives_a_record_or_a_reason_never_an_exception()
    {
        // Two streams are used so that the dictionary records are covered as well as the null
        // ones.
        foreach (var good in new[] { Fixture(true, 4, 7, 123, Flags(1, 10), false, true, false), FixtureWithDictionaries() })
        {
            // Each shorter prefix must be refused, from the empty one to the one that lacks only
            // its last byte.
            for (int n = 0; n < good.Length; n++)
                Assert.Null(DataFile.Read(good.AsSpan(0, n), out _));
            var bytes = (byte[])good.Clone();
            foreach (byte value in new byte[] { 0x00, 0x80, 0xFF })
            {
                for (int i = 0; i < bytes.Length; i++)
                {
                    byte was = bytes[i];
                    bytes[i] = value;
                    var d = DataFile.Read(bytes, out var problem);
                    // A changed byte may still give a valid record, for instance another amount of
                    // money, so either outcome is accepted. A refusal must come with a reason, and
                    // a record must have eleven flags.
                    Assert.True(d != null || problem.Length > 0);
                    if (d != null) Assert.Equal(11, d.animalLearned.Length);
                    // Restores the byte, so that each attempt differs from the good stream in one
                    // place only.
                    bytes[i] = was;
                }
            }
        }
    }

    /// <summary>Runs the real start-up from the loading scene until the game scene is in.</summary>
    void StartUp()
    {
        Engine.Reset();
        Storage.SetDataPath(dir);
        GameBoot.Start(new GameOptions { contentDir = Tests.Game.GameFixture.ContentDir });
        Assert.True(Engine.RunUntil(() => SceneManager.activeSceneIndex == GameScene.BuildIndex, 600));
    }

    [Fact]
    public void Start_up_continues_at_the_saved_level_and_a_damaged_file_still_starts_the_game_on_defaults()
    {
        StartUp();
        // Start-up itself saves, so a first run leaves a complete file of defaults, with
        // firstStart still true in it.
        Assert.Equal(Fixture(false, 0, 0, 0, new bool[11], true, true, true), File.ReadAllBytes(DataPath));

        File.WriteAllBytes(DataPath, Fixture(true, 3, 0, 0, Flags(2), false, true, false));
        Values.ResetAll();
        StartUp();
        Assert.Equal(3, Values.currentLevel);
        Assert.True(Values.animalLearned[2]);

        // 300 bytes end inside the first dictionary's type name, before any member value.
        var damaged = Cut(File.ReadAllBytes(DataPath), 300);
        File.WriteAllBytes(DataPath, damaged);
        Values.ResetAll();
        StartUp();
        Assert.Equal(0, Values.currentLevel);
        Assert.Equal(damaged, File.ReadAllBytes(Directory.GetFiles(dir, "data.dat.damaged-*").Single()));
        // Start-up ends with a save: the defaults are in a good file again.
        Assert.Equal(Fixture(false, 0, 0, 0, new bool[11], true, true, true), File.ReadAllBytes(DataPath));
    }

    [Fact]
    public void A_leftover_temporary_file_from_an_interrupted_save_changes_nothing()
    {
        Values.currentLevel = 5;
        SA.Hide.Save();
        // A save killed half-way leaves its temporary file; the saved file is the old complete one.
        var good = File.ReadAllBytes(DataPath);
        File.WriteAllBytes(Storage.TempPathFor(DataPath), Cut(good, good.Length / 2));

        // After the reset, level 5 can only come from data.dat, which shows that the cut temporary
        // file is not read in its place.
        Values.ResetAll();
        SA.Hide.Load();
        Assert.Equal(5, Values.currentLevel);
        // A new save must also succeed while the leftover lies in the folder.
        Values.currentLevel = 6;
        SA.Hide.Save();
        Values.ResetAll();
        SA.Hide.Load();
        Assert.Equal(6, Values.currentLevel);
        // The next start sweeps the leftover once it holds the folder's lock.
        Storage.SweepTemporaryFiles(dir);
        Assert.False(TempFolders.HasTemporaryFiles(dir));
    }

    [Fact]
    public void A_file_that_cannot_be_kept_aside_is_neither_loaded_nor_overwritten()
    {
        var damaged = Cut(Fixture(true, 4, 7, 123, Flags(1), false, true, false), 100);
        File.WriteAllBytes(DataPath, damaged);
        // A fixed time makes the names for set-aside files predictable. With all nine taken, Load
        // finds no free name and has to leave the damaged file where it is.
        var when = new DateTime(2026, 12, 24, 1, 2, 3);
        Storage.clock = () => when; // Engine.Reset puts the clock back
        for (int i = 1; i <= 9; i++) File.WriteAllText(Storage.QuarantineName(DataPath, when, i), "taken");
        SA.Hide.Load();
        Assert.Equal(0, Values.currentLevel);
        // The save must be refused: data.dat is the only copy of the player's old data, and
        // writing level 2 over it would destroy that.
        Values.currentLevel = 2;
        SA.Hide.Save();
        Assert.Equal(damaged, File.ReadAllBytes(DataPath));
        Assert.True(Log.Contains("no copy of it could be kept"));
    }
}
