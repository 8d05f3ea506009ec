using System.ComponentModel;
using System.Diagnostics;
using Korvelle.Platform.Storage;

namespace Korvelle.Platform.Services;

/// <summary>
/// Opens web and mail links with the system's opener (xdg-open, open, or Explorer on Windows). The link goes to the
/// opener as one argument and never through a shell; anything but http, https and mailto is refused. Headless, links
/// are only logged.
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

    /// <summary>True when the link was handed to the opener (or, headless, logged).</summary>
    public bool Open(string link)
    {
        if (!IsAllowed(link))
        {
            _log.Warn($"refused to open link '{link}': only http, https and mailto links open");
            return false;
        }
        if (_headless)
        {
            _log.Info($"headless: would open link {link}");
            return true;
        }
        var start = new ProcessStartInfo(SystemOpener()) { UseShellExecute = false };
        start.ArgumentList.Add(link);
        try
        {
            _start(start);
            _log.Info($"opened link {link}");
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            _log.Error($"cannot open link {link} with {start.FileName}: {e.Message}");
            return false;
        }
    }

    public static bool IsAllowed(string link)
        => Uri.TryCreate(link, UriKind.Absolute, out var uri)
           && Array.IndexOf(AllowedSchemes, uri.Scheme) >= 0
           && (uri.Scheme == Uri.UriSchemeMailto || !string.IsNullOrEmpty(uri.Host));

    public static string SystemOpener()
        => OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    static void StartProcess(ProcessStartInfo start)
    {
        using var process = Process.Start(start);
    }
}
