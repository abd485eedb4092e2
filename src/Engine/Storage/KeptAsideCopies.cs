namespace Engine;

/// <summary>
/// Copies of a file that could not be read, moved aside as <c>NAME.corrupt-TIME</c> for the player to look at.
/// Only content that no kept copy already holds makes a new copy, so a file that keeps going bad the same way
/// cannot push out the one copy with the real progress; the newest few distinct copies stay.
/// </summary>
public static class KeptAsideCopies
{
    /// <summary>How many distinct copies of one file are kept; older ones are removed.</summary>
    public const int Kept = 3;

    /// <summary>
    /// Moves <paramref name="file"/> aside, or removes it where a kept copy already holds the same bytes.
    /// Returns the copy that now holds its content. A refusal to move throws (the caller leaves the file be).
    /// </summary>
    public static string MoveAside(string file) => Keep(file, move: true);

    /// <summary>
    /// As <see cref="MoveAside"/>, but <paramref name="file"/> stays where it is: for a file partly read, which
    /// holds the player's good values until the next save replaces it.
    /// </summary>
    public static string CopyAside(string file) => Keep(file, move: false);

    private static string Keep(string file, bool move)
    {
        ArgumentNullException.ThrowIfNull(file);
        foreach (var copy in Copies(file))
        {
            if (!SameContent(file, copy)) continue;
            if (move) File.Delete(file);
            return copy;
        }
        var aside = $"{file}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
        // Two incidents within one millisecond still keep both.
        for (var n = 1; File.Exists(aside); n++) aside = $"{file}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}-{n}";
        if (move) File.Move(file, aside);
        else File.Copy(file, aside);
        DropOld(file);
        return aside;
    }

    /// <summary>The kept copies of <paramref name="file"/>, oldest first (the stamp in the name sorts as the time does).</summary>
    public static string[] Copies(string file)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(file))!;
        var copies = System.IO.Directory.GetFiles(folder, Path.GetFileName(file) + ".corrupt-*");
        Array.Sort(copies, StringComparer.Ordinal);
        return copies;
    }

    private static void DropOld(string file)
    {
        var copies = Copies(file);
        for (var i = 0; i < copies.Length - Kept; i++)
        {
            try
            {
                File.Delete(copies[i]);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"An old copy of a bad file, {copies[i]}, could not be removed: {e.Message}");
            }
        }
    }

    private static bool SameContent(string a, string b)
    {
        try
        {
            var infoA = new FileInfo(a);
            var infoB = new FileInfo(b);
            // Only plain files are compared: a link to a device is never "the same" as anything.
            if (infoA.LinkTarget is not null || infoB.LinkTarget is not null || infoA.Length != infoB.Length) return false;
            using var sa = new FileStream(a, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            using var sb = new FileStream(b, FileMode.Open, FileAccess.Read, FileShare.Read, 1);
            var ba = new byte[64 * 1024];
            var bb = new byte[ba.Length];
            while (true)
            {
                var na = sa.ReadAtLeast(ba, ba.Length, throwOnEndOfStream: false);
                var nb = sb.ReadAtLeast(bb, bb.Length, throwOnEndOfStream: false);
                if (na != nb || !ba.AsSpan(0, na).SequenceEqual(bb.AsSpan(0, nb))) return false;
                if (na == 0) return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
