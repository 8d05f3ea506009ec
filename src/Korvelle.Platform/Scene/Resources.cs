using Korvelle.Platform.Audio;
using Korvelle.Platform.Storage;

namespace Korvelle.Platform.Scene;

/// <summary>
/// Packaged resources by path: object templates registered by the game, text resources ("gameConfig" reads
/// Content/gameConfig.json or .txt) and pictures (Content/&lt;path&gt;.png). Missing resources are logged and give null.
/// </summary>
public sealed class Resources
{
    readonly Dictionary<string, ObjectTemplate> _templates = new(StringComparer.Ordinal);
    readonly Dictionary<string, Picture?> _pictures = new(StringComparer.Ordinal);
    readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);
    readonly Log _log;

    public Resources(string contentRoot, Log log)
    {
        this.contentRoot = contentRoot;
        _log = log;
    }

    public string contentRoot { get; }

    public void RegisterTemplate(string path, ObjectTemplate template) => _templates[path] = template;

    public bool HasTemplate(string path) => _templates.ContainsKey(path);

    public ObjectTemplate? LoadTemplate(string path)
    {
        if (_templates.TryGetValue(path, out var t)) return t;
        _log.Error($"no object template at resource path '{path}'");
        return null;
    }

    /// <summary>The game's one size limit holds for its own content too: a larger file is damaged, not read whole.</summary>
    static string WithinSizeLimit(string file)
    {
        long size = new FileInfo(file).Length;
        if (size > DataFiles.MaxReadBytes) throw new IOException($"'{file}' is larger than {DataFiles.MaxReadBytes >> 20} MiB ({size} bytes)");
        return file;
    }

    public string? LoadText(string name)
    {
        foreach (var ext in new[] { ".json", ".txt", "" })
        {
            var file = ContentFile(name + ext);
            if (file != null && File.Exists(file))
            {
                try { return File.ReadAllText(WithinSizeLimit(file)); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    _log.Error($"cannot read text resource '{name}': {e.Message}");
                    return null;
                }
            }
        }
        _log.Error($"no text resource '{name}' under {contentRoot}");
        return null;
    }

    public Picture? LoadPicture(string path)
    {
        if (_pictures.TryGetValue(path, out var cached)) return cached;
        Picture? picture = null;
        var file = ContentFile(Path.HasExtension(path) ? path : path + ".png");
        if (file != null && File.Exists(file))
        {
            try { picture = new Picture(path, File.ReadAllBytes(WithinSizeLimit(file))); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"cannot read picture '{path}': {e.Message}");
            }
        }
        else _log.Error($"no picture at resource path '{path}'");
        _pictures[path] = picture;
        return picture;
    }

    /// <summary>A sound at Content/&lt;path&gt;.wav or .ogg (or the exact file when the path has an extension), cached.</summary>
    public AudioClip? LoadClip(string path)
    {
        if (_clips.TryGetValue(path, out var cached)) return cached;
        var clip = ReadClip(path);
        _clips[path] = clip;
        return clip;
    }

    AudioClip? ReadClip(string path)
    {
        string[] candidates = Path.HasExtension(path) ? [path] : [path + ".wav", path + ".ogg"];
        foreach (var relative in candidates)
        {
            var file = ContentFile(relative);
            if (file == null || !File.Exists(file)) continue;
            var fileType = Path.GetExtension(file).ToLowerInvariant();
            try
            {
                var bytes = File.ReadAllBytes(WithinSizeLimit(file));
                if (ClipLength.Of(bytes, fileType) is float length) return new AudioClip(path, length, fileType, bytes);
                _log.Error($"audio clip '{path}' is not a readable WAV or Ogg Vorbis file");
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"cannot read audio clip '{path}': {e.Message}");
                return null;
            }
        }
        _log.Error($"no audio clip at resource path '{path}'");
        return null;
    }

    /// <summary>The file for a resource path, or null when the path would leave the content folder or holds a NUL.</summary>
    string? ContentFile(string relative)
    {
        // No file name holds a NUL, and the path functions throw on one rather than say so.
        if (relative.Contains('\0')) return null;
        var root = Path.GetFullPath(contentRoot);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        return full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
