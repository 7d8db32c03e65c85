namespace Scrapline.Engine.Storage;

/// <summary>
/// The one set of rules for reading a file the player must not lose (the save file, the preference file) when it
/// may be damaged. Written by <see cref="SafeFile"/>, such a file has a backup ("name.bak") of the previous good one.
/// </summary>
/// <remarks>
/// <list type="bullet">
/// <item>Nothing at the path: new values, no log line, and the backup is not read, so a player who deletes the
/// file to start over never gets an older one back.</item>
/// <item>A whole file: its values.</item>
/// <item>Anything else (not a regular file, too large, unreadable, not decodable, or a decoder that throws) is
/// damage: the entry is moved aside to "name.corrupt-&lt;UTC time&gt;" when it can be, then the backup is used when
/// it is whole; otherwise whatever can still be taken from the damaged text. One error line tells the caller what
/// happened.</item>
/// </list>
/// Logs nothing itself: the caller writes <see cref="RecoveredFile{T}.ErrorLine"/> on its own thread.
/// </remarks>
public static class DamagedFileRecovery
{
    /// <summary>Reads <paramref name="path"/> and recovers from damage. <paramref name="label"/> starts the error line ("Save file").</summary>
    public static RecoveredFile<T> Read<T>(string label, string path, IStoredFileDecoder<T> decoder, int maxBytes = StoredFileReader.MaxBytes)
        where T : class =>
        Recover(label, path, StoredFileReader.ReadText(path, maxBytes), decoder, maxBytes);

    /// <summary>As <see cref="Read{T}"/>, for a file whose read (<paramref name="main"/>) was already made elsewhere.</summary>
    public static RecoveredFile<T> Recover<T>(string label, string path, StoredFileRead main, IStoredFileDecoder<T> decoder, int maxBytes = StoredFileReader.MaxBytes)
        where T : class
    {
        if (main.Kind == StoredFileReadKind.Missing) return new RecoveredFile<T>(StoredFileOutcome.Missing, null, path, null, null);

        var damage = main.Damage;
        if (main.Kind == StoredFileReadKind.Read && TryDecode(decoder, main.Text, out var value, out damage))
            return new RecoveredFile<T>(StoredFileOutcome.Loaded, value, path, null, null);

        var aside = SafeFile.MoveAside(path);
        var start = $"{label} '{path}' is damaged ({damage}); {DescribeAside(aside)}";
        var backupPath = SafeFile.BackupPathOf(path);
        var backup = StoredFileReader.ReadText(backupPath, maxBytes);
        var backupDamage = backup.Damage;
        if (backup.Kind == StoredFileReadKind.Read && TryDecode(decoder, backup.Text, out var fromBackup, out backupDamage))
            return new RecoveredFile<T>(StoredFileOutcome.LoadedBackup, fromBackup, backupPath, aside, $"{start}; loaded the backup '{backupPath}'");

        var backupNote = backup.Kind == StoredFileReadKind.Missing ? "there is no backup" : $"the backup '{backupPath}' is damaged too ({backupDamage})";
        var salvaged = Salvage(decoder, main.Text, out var kept);
        return new RecoveredFile<T>(StoredFileOutcome.Salvaged, salvaged, path, aside, $"{start}; {backupNote}; {kept}");
    }

    /// <summary>"moved it to '…'" or "it could not be moved aside", for a log line about <paramref name="aside"/>.</summary>
    public static string DescribeAside(string? aside) => aside != null ? $"moved it to '{aside}'" : "it could not be moved aside";

    private static bool TryDecode<T>(IStoredFileDecoder<T> decoder, string text, out T? value, out string damage)
        where T : class
    {
        try
        {
            if (decoder.TryDecode(text, out var decoded, out damage))
            {
                value = decoded;
                return true;
            }
        }
        catch (Exception e)
        {
            damage = "it could not be decoded: " + e.Message;
        }
        value = null;
        return false;
    }

    private static T? Salvage<T>(IStoredFileDecoder<T> decoder, string text, out string kept)
        where T : class
    {
        try
        {
            return decoder.Salvage(text, out kept);
        }
        catch (Exception e)
        {
            kept = "nothing could be kept (" + e.Message + ")";
            return null;
        }
    }
}
