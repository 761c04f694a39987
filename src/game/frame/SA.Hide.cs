using Platform;

namespace StandardAssets;

public static partial class SA
{
    /// <summary>The facade's non-public half: the saved-data file and the first-start flag.</summary>
    public static partial class Hide
    {
        static readonly NrbfWriter writer = new(1024);
        static readonly Data record = new();
        static readonly List<string> mends = new();

        /// <summary>The saved-data file: the data folder followed directly by the configured name.</summary>
        public static string SaveDataPath => Storage.persistentDataPath + Config.Settings.saveDataFileName;

        /// <summary>
        /// Writes the whole record from <see cref="Values"/>. The file is replaced in one step, so a
        /// crash or a full disk at any moment leaves the old complete file or the new one.
        /// </summary>
        public static void Save()
        {
            DataFile.Write(record.CopyFromValues(), writer);
            Storage.SafeWrite(SaveDataPath, writer.Written, "saved data");
        }

        /// <summary>
        /// Reads the file into <see cref="Values"/>. A missing file changes nothing; a file that is
        /// not a saved record is kept aside (logged once with the reason) and the defaults stay.
        /// </summary>
        public static void Load()
        {
            string path = SaveDataPath;
            if (FileKind.NotAFile(path) is { } kind)
            {
                // Opening a named pipe would wait for ever; whatever it is, it is left alone.
                Storage.Protect(path);
                Log.Error($"The saved data '{path}' {kind}; it is left as it is, defaults are used and progress is not saved in this run.");
                return;
            }
            byte[] bytes;
            try
            {
                using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
                long size = fs.Length;
                if (size > DataFile.MaxFileBytes)
                {
                    fs.Dispose();
                    Storage.Quarantine(path, "saved-data file", $"{size} bytes, far more than a saved record can be");
                    return;
                }
                bytes = new byte[size];
                fs.ReadExactly(bytes);
            }
            catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
            {
                return;
            }
            catch (Exception e) when (Storage.IsFileError(e))
            {
                // It may hold good progress: leave it alone, and write nothing over it this run.
                Storage.Protect(path);
                Log.Error($"Cannot read the saved data '{path}': {e.Message}; defaults are used and progress is not saved in this run.");
                return;
            }

            mends.Clear();
            var data = DataFile.Read(bytes, out string problem, mends);
            if (data == null)
            {
                Storage.Quarantine(path, "saved-data file", problem);
                return;
            }
            for (int i = 0; i < mends.Count; i++) Log.Warning($"Saved data '{path}': {mends[i]}.");
            data.CopyToValues();
        }

        /// <summary>
        /// The first start of play sends the first-start app event and clears the flag, in memory
        /// only: the next save keeps it, so a process that ends before any save sends it again.
        /// </summary>
        public static void CheckFirstStart()
        {
            if (!Values.firstStart) return;
            SendEvents(EventType.FirstTimeStart);
            Values.firstStart = false;
        }
    }
}
