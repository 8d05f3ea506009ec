namespace Korvelle.Platform.Storage;

/// <summary>Moves a file that cannot be read out of the way, never over an earlier one kept aside.</summary>
public static class CorruptFile
{
    /// <summary>
    /// Renames <paramref name="path"/> to "&lt;path&gt;.corrupt", or "&lt;path&gt;.corrupt.2", ".3", … when that is taken.
    /// Gives the new path, or null (with the reason) when it cannot be moved.
    /// </summary>
    public static string? SetAside(string path, out string reason)
    {
        reason = "";
        for (int n = 1; ; n++)
        {
            var aside = n == 1 ? path + ".corrupt" : $"{path}.corrupt.{n}";
            if (Path.Exists(aside)) continue;
            try
            {
                if (Directory.Exists(path)) Directory.Move(path, aside);
                else File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (Path.Exists(aside))
            {
                // Another process took this name between the check and the move.
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                reason = e.Message;
                return null;
            }
        }
    }
}
