using Korvelle.Platform.Storage;

namespace Korvelle.Platform.Replays;

/// <summary>
/// Reads a replay file whole under the data files' rules (no link, folder, FIFO or other stream, nothing larger than
/// <see cref="DataFiles.MaxReadBytes"/>); what is refused gets one line for the player.
/// </summary>
public static class ReplayFileRead
{
    public static bool TryRead(string path, out byte[] bytes, out string reason)
    {
        bytes = [];
        reason = "";
        try
        {
            if (DataFiles.Read(path) is not { } read)
            {
                reason = $"there is no file '{path}'";
                return false;
            }
            bytes = read;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The data files' refusals say what the path is ("it is a symbolic link, not a file").
            reason = $"'{path}' cannot be played: {e.Message}";
            return false;
        }
    }
}
