using System.Text.Json;

namespace Game.Content;

/// <summary>A content file that cannot be used, with the file, object and field it is about.</summary>
public sealed class ContentException : Exception
{
    public ContentException(string message) : base(message) { }
}

/// <summary>Everything the game scene needs from the content folder, read and checked.</summary>
public sealed class GameContent
{
    public GameSettingsData settings = new();
    public List<(string file, LevelData level)> levels = new();
    public (string file, LevelData level)? testLevel;
    /// <summary>Levels refused because their files are broken, with the reasons.</summary>
    public List<string> refused = new();
    /// <summary>Traps the check found in levels it kept (file, object, field and the words).</summary>
    public List<string> warnings = new();
}

/// <summary>Reads the content files and checks them; a broken file is refused with a clear message.</summary>
public static class ContentLoader
{
    public const string SettingsFile = "game.json";

    /// <summary>Reads and checks the content; <paramref name="sandbox"/> keeps levels that cannot be won (a test's corridor).</summary>
    public static GameContent Load(string contentDir, string? singleLevelFile = null, bool sandbox = false)
    {
        var content = new GameContent();
        foreach (float _ in ReadInSteps(content, contentDir, singleLevelFile, sandbox)) { }
        return content;
    }

    /// <summary>
    /// The same reading in steps, for a loading screen that keeps drawing: game.json, then one
    /// level file a step, then the test level as the last step (which ends the sequence); each
    /// step before it gives the share done. Fills
    /// <paramref name="content"/>; a step that finds the content unusable throws <see cref="ContentException"/>.
    /// </summary>
    public static IEnumerable<float> ReadInSteps(GameContent content, string contentDir, string? singleLevelFile = null, bool sandbox = false)
    {
        string settingsPath = Path.Combine(contentDir, SettingsFile);
        content.settings = Read<GameSettingsData>(settingsPath);
        var errors = new List<string>();
        ContentValidator.CheckSettings(SettingsFile, content.settings, errors);

        var files = new List<string>();
        if (singleLevelFile != null) files.Add(Path.GetFullPath(singleLevelFile));
        else if (errors.Count == 0) foreach (var l in content.settings.levels) files.Add(Path.Combine(contentDir, l));
        if (singleLevelFile == null && content.settings.levels.Count == 0 && !content.settings.spawnTestLevel)
            errors.Add($"{SettingsFile}: field 'levels' lists no level, so there is nothing to play.");
        // game.json and the test level count as a step each beside the levels.
        float steps = files.Count + 2;
        yield return 1 / steps;

        // A broken level is refused on its own; the others stay playable.
        for (int i = 0; i < files.Count; i++)
        {
            ReadLevel(content, files[i], contentDir, singleLevelFile, sandbox, errors);
            yield return (i + 2) / steps;
        }
        if (files.Count > 0 && content.levels.Count == 0)
            errors.Add("No level could be loaded:" + Environment.NewLine + JoinErrors(content.refused));
        if (content.settings.testLevel != null && singleLevelFile == null && errors.Count == 0)
        {
            // A broken test level only stops the game when it is the one to play.
            var path = Path.Combine(contentDir, content.settings.testLevel);
            var testErrors = new List<string>();
            try
            {
                MustLieInside(path, contentDir);
                var level = Read<LevelData>(path);
                ContentValidator.CheckLevel(Path.GetFileName(path), level, testErrors);
                if (testErrors.Count == 0) content.testLevel = (path, level);
            }
            catch (ContentException e) { testErrors.Add(e.Message); }
            if (testErrors.Count > 0)
            {
                if (content.settings.spawnTestLevel) errors.AddRange(testErrors);
                else content.refused.Add($"Test level refused: {JoinErrors(testErrors)}");
            }
        }
        else if (content.settings.spawnTestLevel && singleLevelFile == null)
            errors.Add($"{SettingsFile}: field 'spawnTestLevel' is on but 'testLevel' names no file.");
        if (errors.Count > 0) throw new ContentException(JoinErrors(errors));
    }

    static void ReadLevel(GameContent content, string file, string contentDir, string? singleLevelFile, bool sandbox, List<string> errors)
    {
        var levelErrors = new List<string>();
        try
        {
            if (singleLevelFile == null) MustLieInside(file, contentDir);
            var level = Read<LevelData>(file);
            ContentValidator.CheckLevel(Path.GetFileName(file), level, levelErrors, sandbox);
            // A form without its speed is game.json's fault: for a level it lists, game.json is refused.
            if (levelErrors.Count == 0) ContentValidator.CheckFormsHaveSpecs(Path.GetFileName(file), level, content.settings, singleLevelFile == null ? errors : levelErrors);
            if (levelErrors.Count == 0) { content.levels.Add((file, level)); content.warnings.AddRange(level.warnings); }
        }
        catch (ContentException e) { levelErrors.Add(e.Message); }
        if (levelErrors.Count > 0)
            content.refused.Add($"Level refused: {JoinErrors(levelErrors)}");
    }

    /// <summary>A file named by game.json is inside the levels folder, and a link there may not lead out of it.</summary>
    static void MustLieInside(string file, string contentDir)
    {
        bool inside;
        try { inside = Platform.FileKind.LiesInside(file, contentDir); }
        catch (IOException e) { throw new ContentException($"{Path.GetFileName(file)}: {Excerpt(e.Message, 300)}."); }
        if (!inside)
            throw new ContentException($"{Path.GetFileName(file)} is a link that leads out of the levels folder (to '{Excerpt(Platform.FileKind.RealPath(file), 300)}'); a level file must lie inside it.");
    }

    /// <summary>Content files are a few kilobytes; anything far larger is a mistake (or /dev/zero).</summary>
    public const int MaxFileBytes = 2 * 1024 * 1024;
    /// <summary>Longest piece of a file quoted in a message.</summary>
    public const int MaxExcerpt = 80;
    const int MaxErrorsShown = 20;

    public static T Read<T>(string path) where T : class
    {
        // Opening a named pipe would wait for a writer for ever; a folder or a device is no content file.
        if (Platform.FileKind.NotAFile(path) is { } kind) throw new ContentException($"{Excerpt(path, 300)} {kind}.");
        byte[] bytes;
        try { bytes = ReadLimited(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ContentException($"{Excerpt(path, 300)}: cannot read the file ({Excerpt(e.Message, 300)}).");
        }
        return Parse<T>(Path.GetFileName(path), bytes);
    }

    /// <summary>Reads at most <see cref="MaxFileBytes"/>; devices and pipes that never end are cut off there.</summary>
    static byte[] ReadLimited(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        // Known sizes are refused before reading; devices and pipes are refused once they pass the limit.
        if (fs.CanSeek && fs.Length > MaxFileBytes) throw new IOException(TooLarge);
        var buffer = new byte[Math.Min(MaxFileBytes + 1, fs.CanSeek && fs.Length > 0 ? (int)fs.Length + 1 : 64 * 1024)];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > MaxFileBytes) throw new IOException(TooLarge);
                Array.Resize(ref buffer, Math.Min(MaxFileBytes + 1, buffer.Length * 2));
            }
            int n = fs.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        Array.Resize(ref buffer, total);
        return buffer;
    }

    static string TooLarge => $"it is larger than {MaxFileBytes / (1024 * 1024)} MB; a content file is a few kilobytes";

    public static T Parse<T>(string fileName, string text) where T : class =>
        Parse<T>(fileName, System.Text.Encoding.UTF8.GetBytes(text));

    public static T Parse<T>(string fileName, byte[] utf8) where T : class
    {
        fileName = Excerpt(fileName, 200);
        if (utf8.Length > MaxFileBytes) throw new ContentException($"{fileName}: {TooLarge}.");
        // Editors on Windows like to start UTF-8 files with a byte order mark.
        var span = utf8.AsSpan();
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        // The reader would call a broken byte "not text in quotes"; say what it is and where.
        if (FirstInvalidUtf8(span) is int bad and >= 0)
            throw new ContentException($"{fileName}: not valid UTF-8 at line {1 + span[..bad].Count((byte)'\n')}; save the file as UTF-8 text.");
        try
        {
            var read = JsonSerializer.Deserialize<T>(span, ContentJson.Options)
                   ?? throw new ContentException($"{fileName}: the file is empty.");
            if (read is LevelData level) level.source = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(span));
            return read;
        }
        catch (JsonException e)
        {
            string where = e.Path is { Length: > 0 } ? $" at {Excerpt(e.Path)}" : "";
            string line = e.LineNumber is long ln ? $" (line {ln + 1})" : "";
            string what = e is NumberOutOfRangeException n ? OutOfRange(e.Path, n.written)
                : NotANumber(span, e) ? "NaN and Infinity are not numbers a content file can hold; write a finite number, like 0 or 1.5."
                : Explain(FirstSentence(e.Message), e.Path);
            throw new ContentException($"{fileName}{line}{where}: {Excerpt(what, 400)}");
        }
        catch (NotSupportedException e) when (e.Message.Contains(nameof(PlacedObject), StringComparison.Ordinal))
        {
            // An object without "type" cannot be read as any piece.
            string where = e.InnerException is JsonException { Path: { Length: > 0 } p } ? $" at {Excerpt(p)}" : "";
            throw new ContentException($"{fileName}{where}: an object has no field 'type'; expected one of {string.Join(", ", PieceRegistry.Names)}.");
        }
    }

    /// <summary>Where the bytes stop being UTF-8, or -1 when they all are.</summary>
    static int FirstInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        if (System.Text.Unicode.Utf8.IsValid(bytes)) return -1;
        for (int i = 0; i < bytes.Length;)
        {
            if (System.Text.Rune.DecodeFromUtf8(bytes[i..], out _, out int used) != System.Buffers.OperationStatus.Done) return i;
            i += used;
        }
        return -1;
    }

    /// <summary>Whether the reader stopped at a NaN or an Infinity, which JSON does not have.</summary>
    static bool NotANumber(ReadOnlySpan<byte> text, JsonException e)
    {
        if (e.LineNumber is not long line || e.BytePositionInLine is not long column) return false;
        int start = 0;
        for (long l = 0; l < line && start < text.Length; l++)
        {
            int next = text[start..].IndexOf((byte)'\n');
            if (next < 0) return false;
            start += next + 1;
        }
        // The reader stops on the word's first letter, or after a sign in front of it.
        int at = (int)Math.Min(text.Length, start + column);
        var around = text[Math.Max(start, at - 1)..Math.Min(text.Length, at + 9)];
        return around.IndexOf("NaN"u8) >= 0 || around.IndexOf("Infinity"u8) >= 0;
    }

    /// <summary>A number too large for the reader, told by the field's own limits where the path shows the field.</summary>
    static string OutOfRange(string? path, string written)
    {
        string name = LastName(path);
        if (name is "yaw" or "rotation") return $"must be in -360..360, is {written}.";
        if (name == "position" && path!.Contains("cameraViews", StringComparison.Ordinal)) return $"must be in -100..100, is {written}.";
        if (name == "size") return $"is {written}; a size is at most 64 (metres).";
        if (name is "position" or "route" or "points" or "line" or "entryPoints" or "landing")
            return $"is {written}, far outside the playable area (x and z lie within ±{ContentText.Number(ContentValidator.MaxReach)} of the start, y within ±{ContentText.Number(ContentValidator.MaxHeight)}).";
        foreach (var t in new[] { typeof(GameSettingsData), typeof(AnimalSpecData), typeof(CameraViewData), typeof(LevelData) })
            if (t.GetProperty(name)?.GetCustomAttributes(typeof(System.ComponentModel.DataAnnotations.RangeAttribute), false) is [System.ComponentModel.DataAnnotations.RangeAttribute r, ..])
                return $"must be in {ContentText.Number(Convert.ToDouble(r.Minimum, System.Globalization.CultureInfo.InvariantCulture))}..{ContentText.Number(Convert.ToDouble(r.Maximum, System.Globalization.CultureInfo.InvariantCulture))}, is {written}.";
        return $"is {written}, far outside what this field takes.";
    }

    /// <summary>The last field name of a reader's path: "$.objects[2].points[0][1]" gives "points".</summary>
    static string LastName(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "";
        var p = path.AsSpan();
        while (p.EndsWith("]") && p.LastIndexOf('[') is int open and >= 0) p = p[..open];
        int dot = p.LastIndexOf('.');
        return (dot >= 0 ? p[(dot + 1)..] : p).ToString();
    }

    /// <summary>A part of a file short enough for a message.</summary>
    public static string Excerpt(string text, int max = MaxExcerpt) =>
        text.Length <= max ? text : string.Concat(text.AsSpan(0, max), $"... ({text.Length} characters)");

    /// <summary>Joins a file's problems into one message, the first few in full.</summary>
    public static string JoinErrors(List<string> errors)
    {
        if (errors.Count <= MaxErrorsShown) return string.Join(Environment.NewLine, errors);
        return string.Join(Environment.NewLine, errors.Take(MaxErrorsShown))
               + Environment.NewLine + $"... and {errors.Count - MaxErrorsShown} more problems.";
    }

    /// <summary>Turns the reader's wording into the designer's.</summary>
    internal static string Explain(string message, string? path = null)
    {
        // The reader's own keys ($type, $ref, $id) are not content fields; neither is a type that is not a name.
        if (message.Contains("metadata properties must be JSON strings", StringComparison.Ordinal))
            return $"field 'type' must name a piece type in quotes; expected one of {string.Join(", ", PieceRegistry.Names)}.";
        if (message.Contains("start with '$' are not allowed", StringComparison.Ordinal) || message.Contains("The metadata property is", StringComparison.Ordinal))
        {
            string name = LastName(path);
            return $"field '{(name.StartsWith('$') ? Excerpt(name) : "$...")}' is not a field of a content file: names starting with '$' are not used (only \"$schema\", at the top); a piece's kind goes in 'type'.";
        }
        if (message.StartsWith("Read unrecognized type discriminator id", StringComparison.Ordinal)
            || message.Contains("type discriminator", StringComparison.Ordinal))
            return $"field 'type' names no piece type; expected one of {string.Join(", ", PieceRegistry.Names)}.";
        if (message.Contains("missing required properties", StringComparison.Ordinal))
        {
            int i = message.IndexOf("including:", StringComparison.Ordinal);
            return i > 0 ? $"required field{message[(i + "including".Length)..].TrimEnd('.')} is missing." : message;
        }
        if (message.StartsWith("The JSON property '", StringComparison.Ordinal) && message.Contains("could not be mapped", StringComparison.Ordinal))
            return UnknownField(message);
        if (message.Contains("Duplicate", StringComparison.OrdinalIgnoreCase))
            return "a field is written twice in one object; keep one.";
        if (message.Contains("doesn't allow setting null", StringComparison.Ordinal) || message.Contains("non-nullable", StringComparison.Ordinal))
            return "the value is null; expected a value.";
        const string converted = "The JSON value could not be converted to ";
        if (message.StartsWith(converted, StringComparison.Ordinal))
        {
            string target = message[converted.Length..].TrimEnd('.');
            string? expected = target switch
            {
                "System.Single" or "System.Double" => "a number",
                "System.Int32" => "a whole number",
                "System.Boolean" => "true or false",
                "System.String" => "text in quotes",
                _ when target.Contains(nameof(PlacedObject), StringComparison.Ordinal) => $"an object with a 'type' (one of {string.Join(", ", PieceRegistry.Names)})",
                _ when target.StartsWith("System.Collections.Generic.List", StringComparison.Ordinal) || target.EndsWith("[]", StringComparison.Ordinal) => "a list in [ ]",
                _ when target.StartsWith("Game.Content.", StringComparison.Ordinal) => "an object in { }",
                _ => null,
            };
            if (expected != null) return $"the value has the wrong kind; expected {expected}.";
        }
        return message;
    }

    /// <summary>Names the fields an object takes when it meets one it does not know.</summary>
    static string UnknownField(string message)
    {
        int a = "The JSON property '".Length, b = message.IndexOf('\'', a);
        int t0 = message.IndexOf("type '", StringComparison.Ordinal), t1 = t0 < 0 ? -1 : message.IndexOf('\'', t0 + 6);
        if (b < 0 || t1 < 0) return message;
        string field = Excerpt(message[a..b]);
        var type = typeof(ContentLoader).Assembly.GetType(message[(t0 + 6)..t1]);
        if (type == null) return $"field '{field}' is unknown.";
        var names = ContentJson.Options.GetTypeInfo(type).Properties.Select(p => p.Name);
        return $"field '{field}' is unknown; expected one of {string.Join(", ", names)}.";
    }

    internal static string FirstSentence(string m)
    {
        int i = m.IndexOf(" Path:", StringComparison.Ordinal);
        return i > 0 ? m[..i] : m;
    }
}
