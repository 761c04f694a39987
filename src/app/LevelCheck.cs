/*
 * Reads and validates the chosen levels, has the bot play the accepted ones, and prints a table
 * with an exit code. Run drives it all: Files lists the paths, Check turns each into a Row, and
 * one Runner.Run call plays the levels headless. The bot's outcomes come back through the shared
 * AutoplayBot.results, so they are matched to the rows only after that call. The same AppOptions
 * object is changed in place for the headless run and again for the optional pictures run, so the
 * order of these steps matters.
 */
using System.Globalization;
using System.Text;
using Game.Bot;
using Game.Content;
using Game.Setup;

namespace App;

/// <summary>
/// The designers' check of the levels: every level of game.json (or the one --level-file names)
/// is read, validated and planned, then played headless by the bot on a fresh data folder; a
/// table says how each went. The exit code is 0 only when every level was won.
/// </summary>
static class LevelCheck
{
    /// <summary>
    /// Filled in two stages: Check sets everything but played, which Run adds after the bot's run.
    /// A non-null refused means the level was not accepted, and such a row never gets a result.
    /// </summary>
    sealed class Row
    {
        public required string file;
        public string name = "";
        public string route = "";
        public string? refused;
        public readonly List<string> warnings = new();
        public LevelResult? played;
    }

    public static int Run(AppOptions o)
    {
        string contentDir = GameBoot.FindContentDir();
        var rows = new List<Row>();
        // With a settings problem the list comes back empty, so no level is checked before the
        // return with 3.
        var files = Files(o, contentDir, out string? settingsProblem);
        foreach (var file in files) rows.Add(Check(file));
        if (settingsProblem != null)
        {
            Console.Error.WriteLine($"game: {settingsProblem}");
            return 3;
        }

        // The bot plays on a fresh private folder of its own: the player's progress is neither used nor changed.
        string data = Platform.Storage.MakePrivateFolder("shapeshift-check-");
        int code;
        string? maps = null;
        try
        {
            o.dataDir = data;
            o.autoplay = true;
            o.headless = true;
            // The play is headless; the pictures come after, in the window.
            maps = o.maps;
            o.maps = null;
            // With no accepted level there is nothing to play. The 0 is only a placeholder, as the
            // rows decide the exit code below.
            code = rows.Exists(r => r.refused == null) ? Runner.Run(o) : 0;
        }
        finally
        {
            // In the finally, so the folder goes even when the run throws. A failed delete does
            // not change the check's outcome.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        foreach (var result in AutoplayBot.results)
        {
            // Takes the first accepted row of that path still without a result, so a level listed
            // twice gets its first result in the first row and its second in the next.
            var row = rows.Find(r => r.played == null && r.refused == null && result.file != null && SameFile(r.file, result.file));
            if (row != null) row.played = result;
        }
        Console.Out.Write(Table(rows));
        if (maps != null && rows.Exists(r => r.refused == null)) { o.maps = maps; Maps(o, data); }
        // 3 as for any content the game refuses, 1 when a level was played and lost.
        if (rows.Exists(r => r.refused != null)) return 3;
        // Codes such as 2 (bad data folder) or 70 (crash in a frame) pass through; 0 and 1 are
        // settled by the rows instead.
        if (code is not (0 or 1)) return code;
        // TrueForAll is true for an empty list, so the count keeps a check of no levels from
        // returning 0.
        return rows.Count > 0 && rows.TrueForAll(r => r.played is { won: true }) ? 0 : 1;
    }

    /// <summary>Each accepted level from above in the window, its route and the forms at its gates, into the --maps folder.</summary>
    static void Maps(AppOptions o, string data)
    {
        o.autoplay = false;
        o.headless = false;
        // A different name from the bot's folder, so the bot's progress cannot carry over even if
        // that folder could not be deleted.
        o.dataDir = data + "-maps";
        o.maps = Path.GetFullPath(o.maps!);
        try
        {
            // The outcome is only printed; the check's exit code does not depend on the pictures.
            if (Runner.Run(o) == 0) Console.Out.WriteLine($"Pictures of the levels are in {o.maps}.");
            else Console.Error.WriteLine("game: the pictures of the levels could not be made; see the log.");
        }
        finally
        {
            try { Directory.Delete(o.dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static List<string> Files(AppOptions o, string contentDir, out string? problem)
    {
        problem = null;
        var files = new List<string>();
        // A single named level skips game.json altogether, so broken settings cannot produce a
        // problem here.
        if (o.levelFile != null) { files.Add(Path.GetFullPath(o.levelFile)); return files; }
        try
        {
            var settings = ContentLoader.Read<GameSettingsData>(Path.Combine(contentDir, ContentLoader.SettingsFile));
            var errors = new List<string>();
            ContentValidator.CheckSettings(ContentLoader.SettingsFile, settings, errors);
            if (errors.Count > 0) { problem = ContentLoader.JoinErrors(errors); return files; }
            foreach (var l in settings.levels) files.Add(Path.Combine(contentDir, l));
        }
        catch (ContentException e) { problem = e.Message; }
        return files;
    }

    /// <summary>
    /// A ContentException becomes an error in the row, so one unreadable level does not stop the
    /// others from being checked.
    /// </summary>
    static Row Check(string file)
    {
        var row = new Row { file = file, name = Path.GetFileNameWithoutExtension(file) };
        var errors = new List<string>();
        try
        {
            var level = ContentLoader.Read<LevelData>(file);
            if (level.name.Length > 0) row.name = level.name;
            ContentValidator.CheckLevel(Path.GetFileName(file), level, errors);
            // A written route takes precedence over a plan, and a plan counts only when winnable:
            // 5 written points give "written, 5 points".
            row.route = level.route.Count > 0 ? $"written, {level.route.Count} points"
                : level.plan is { winnable: true } plan ? $"planned, {plan.route.Count} points" : "none";
            row.warnings.AddRange(level.warnings);
        }
        catch (ContentException e) { errors.Add(e.Message); }
        if (errors.Count > 0) row.refused = ContentLoader.JoinErrors(errors);
        return row;
    }

    /// <summary>
    /// Full paths make relative and absolute spellings of one file equal; the comparison is
    /// case-sensitive.
    /// </summary>
    static bool SameFile(string a, string b) => string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), StringComparison.Ordinal);

    static readonly string[] Header = { "level", "name", "forms used", "route", "time", "hits", "kills", "result" };

    static string Table(List<Row> rows)
    {
        var cells = new List<string[]> { Header };
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            // Null for a refused or unplayed level, which leaves its play columns blank; a played
            // level with no forms shows "-".
            var p = r.played;
            string result = r.refused != null ? "refused" : p == null ? "not played" : p.won ? "won" : "lost";
            cells.Add(new[]
            {
                (i + 1).ToString(CultureInfo.InvariantCulture),
                ContentLoader.Excerpt(r.name, 24),
                p == null ? "" : p.forms.Count == 0 ? "-" : string.Join(", ", p.forms),
                r.route,
                p == null ? "" : p.seconds.ToString("0.0", CultureInfo.InvariantCulture) + " s",
                p?.hits.ToString(CultureInfo.InvariantCulture) ?? "",
                p?.kills.ToString(CultureInfo.InvariantCulture) ?? "",
                result,
            });
        }
        // Sized by the header, so each row must have as many cells. "level" makes the first column
        // at least 5 wide: "1" is padded to 5, then two spaces follow.
        var widths = new int[cells[0].Length];
        foreach (var c in cells)
            for (int k = 0; k < c.Length; k++) widths[k] = Math.Max(widths[k], c[k].Length);
        var sb = new StringBuilder();
        sb.AppendLine();
        foreach (var c in cells)
        {
            for (int k = 0; k < c.Length; k++)
            {
                if (k < c.Length - 1) sb.Append(c[k].PadRight(widths[k])).Append("  ");
                else sb.Append(c[k]);
            }
            sb.Append('\n');
        }
        // Refused levels count in the total: two won and one refused give "2 of 3 levels won."
        int won = rows.Count(r => r.played is { won: true });
        sb.Append(CultureInfo.InvariantCulture, $"{won} of {rows.Count} levels won.\n");
        foreach (var (r, i) in rows.Select((r, i) => (r, i)))
        {
            if (r.refused != null) sb.Append(CultureInfo.InvariantCulture, $"level {i + 1} refused:\n{r.refused}\n");
            foreach (var w in r.warnings) sb.Append(w).Append('\n');
        }
        return sb.ToString();
    }
}
