using System.ComponentModel;
using System.Diagnostics;
using System.Text.Json;
using Korvelle.Platform.Storage;

namespace Korvelle.Platform.Services;

/// <summary>
/// Opens web and mail links with the system's opener (xdg-open, open, or Explorer on Windows). The link goes to the
/// opener in its normalised form, as one argument and never through a shell; anything but a plain http, https or mailto
/// link is refused. Headless, links are only logged.
/// </summary>
public sealed class LinkOpener
{
    static readonly string[] AllowedSchemes = [Uri.UriSchemeHttp, Uri.UriSchemeHttps, Uri.UriSchemeMailto];

    readonly Log _log;
    readonly bool _headless;
    readonly Action<ProcessStartInfo> _start;

    public LinkOpener(Log log, bool headless) : this(log, headless, StartProcess) { }

    internal LinkOpener(Log log, bool headless, Action<ProcessStartInfo> start)
    {
        _log = log;
        _headless = headless;
        _start = start;
    }

    /// <summary>The links and files handed to the opener (headless: that would have been), oldest first.</summary>
    public ServiceRecord<string> opened { get; } = new(64);

    /// <summary>True when the link was handed to the opener (or, headless, logged).</summary>
    public bool Open(string link)
    {
        if (Normalise(link) is not { } normalised)
        {
            _log.Warn($"refused to open link {JsonSerializer.Serialize(link)}: only plain http, https and mailto links open "
                      + "(no surrounding spaces, backslashes, control characters or mail attachments)");
            return false;
        }
        return Hand("link", normalised);
    }

    /// <summary>
    /// Opens a file of the game's own (the shared picture) with the system's viewer: its full path as one argument,
    /// never through a shell, and only when it is a plain file. Headless, it is only logged.
    /// </summary>
    public bool OpenFile(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            _log.Warn($"refused to open file {JsonSerializer.Serialize(path)}: {e.Message}");
            return false;
        }
        if (!File.Exists(full) || new FileInfo(full).LinkTarget != null)
        {
            _log.Warn($"refused to open file {JsonSerializer.Serialize(full)}: it is not a plain file");
            return false;
        }
        return Hand("file", full);
    }

    bool Hand(string what, string argument)
    {
        if (_headless) _log.Info($"headless: would open {what} {argument}");
        else if (!Start(what, argument)) return false;
        opened.Add(argument);
        return true;
    }

    bool Start(string what, string argument)
    {
        var start = new ProcessStartInfo(SystemOpener()) { UseShellExecute = false };
        start.ArgumentList.Add(argument);
        try
        {
            _start(start);
            _log.Info($"opened {what} {argument}");
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            _log.Error($"cannot open {what} {argument} with {start.FileName}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// The link as the opener gets it, or null when it is refused. What the opener sees is the parsed link written out
    /// again, never the raw text, and the text itself must already be clean: the parser would quietly trim spaces and
    /// turn backslashes into slashes, so a link that needs such repairs is not the link it looks like.
    /// </summary>
    public static string? Normalise(string link)
    {
        if (link.Length == 0 || char.IsWhiteSpace(link[0]) || char.IsWhiteSpace(link[^1])) return null;
        if (link.Contains('\\') || link.Any(char.IsControl) || !IsWellFormedText(link)) return null;
        if (!Uri.TryCreate(link, UriKind.Absolute, out var uri) || Array.IndexOf(AllowedSchemes, uri.Scheme) < 0) return null;
        if (uri.Scheme == Uri.UriSchemeMailto) return AsksForAttachment(link) ? null : uri.AbsoluteUri;
        return string.IsNullOrEmpty(uri.Host) ? null : uri.AbsoluteUri;
    }

    /// <summary>False when a surrogate stands alone: the parser would quietly replace it.</summary>
    static bool IsWellFormedText(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (!char.IsSurrogate(text[i])) continue;
            if (!char.IsHighSurrogate(text[i]) || i + 1 == text.Length || !char.IsLowSurrogate(text[++i])) return false;
        }
        return true;
    }

    /// <summary>A mail client told to attach a file ("attach=", "attachment=", in any case or escaping) would send it.</summary>
    static bool AsksForAttachment(string mailto)
    {
        int query = mailto.IndexOf('?');
        if (query < 0) return false;
        return mailto[(query + 1)..].Split('&').Any(field =>
            Uri.UnescapeDataString(field.Split('=', 2)[0]).Trim().StartsWith("attach", StringComparison.OrdinalIgnoreCase));
    }

    public static string SystemOpener()
        => OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    static void StartProcess(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
    }
}
