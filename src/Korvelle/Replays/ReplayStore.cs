using System.Globalization;
using Korvelle.Names;
using Korvelle.Platform.Replays;
using Korvelle.Platform.Storage;

namespace Korvelle.Replays;

/// <summary>
/// The replays folder: each ended run as a numbered file, the newest <see cref="KeptRuns"/> kept; beside them, in a
/// folder of their own, the best run of each level (most coins at level end, ties to the shorter run). Every file is
/// written atomically; a file that cannot be written is logged and the game goes on.
/// </summary>
public sealed class ReplayStore
{
    public const int KeptRuns = 20;
    const string RunPrefix = "run-";
    const string BestPrefix = "level-";

    readonly string _folder;
    readonly Log _log;
    int _next = -1;

    public ReplayStore(string folder, Log log)
    {
        _folder = folder;
        _log = log;
    }

    public string folder => _folder;
    public string bestFolder => Path.Combine(_folder, FileNames.BestReplays);

    /// <summary>The file written last, or null while none was.</summary>
    public string? lastSaved { get; private set; }

    public string BestPath(int level) => Path.Combine(bestFolder, BestPrefix + level.ToString(CultureInfo.InvariantCulture) + FileNames.ReplayExtension);

    public void Save(Recording run)
    {
        try
        {
            var bytes = run.ToBytes();
            if (_next < 0) _next = RunFiles().Select(f => f.number).DefaultIfEmpty(0).Max() + 1;
            var path = Path.Combine(_folder, RunPrefix + (_next++).ToString("D6", CultureInfo.InvariantCulture) + FileNames.ReplayExtension);
            AtomicFile.WriteAllBytes(path, bytes);
            lastSaved = path;
            Prune();
            if (IsBest(run)) AtomicFile.WriteAllBytes(BestPath(run.currentLevel), bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"cannot save the run's replay in '{_folder}': {e.Message}");
        }
    }

    /// <summary>The best run kept for <paramref name="level"/>, or null (a damaged one logged) when there is none.</summary>
    public Recording? Best(int level)
    {
        var path = BestPath(level);
        if (!File.Exists(path)) return null;
        if (!ReplayFileRead.TryRead(path, out var bytes, out var reason))
        {
            _log.Warn($"the best run of level {level} cannot be read: {reason}");
            return null;
        }
        try { return Recording.Parse(bytes); }
        catch (InvalidDataException e)
        {
            _log.Warn($"the best run of level {level} in '{path}' is not usable: {e.Message}");
            return null;
        }
    }

    /// <summary>The newest run file in <paramref name="folder"/>, or null when there is none.</summary>
    public static string? Latest(string folder) =>
        RunFiles(folder).OrderByDescending(f => f.number).Select(f => f.path).FirstOrDefault();

    bool IsBest(Recording run)
    {
        if (!run.won) return false;
        var best = Best(run.currentLevel);
        if (best == null || best.contentIdentity != run.contentIdentity || best.runLogic != run.runLogic) return true;
        return run.coins > best.coins || run.coins == best.coins && run.frameCount < best.frameCount;
    }

    void Prune()
    {
        foreach (var (path, _) in RunFiles().OrderByDescending(f => f.number).Skip(KeptRuns))
            File.Delete(path);
    }

    IEnumerable<(string path, int number)> RunFiles() => RunFiles(_folder);

    static IEnumerable<(string path, int number)> RunFiles(string folder)
    {
        if (!Directory.Exists(folder)) yield break;
        foreach (var path in Directory.EnumerateFiles(folder, RunPrefix + "*" + FileNames.ReplayExtension))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (int.TryParse(name.AsSpan(RunPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n)) yield return (path, n);
        }
    }
}
