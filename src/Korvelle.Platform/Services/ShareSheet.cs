using System.Numerics;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Storage;
using static Korvelle.Platform.Services.ServiceWidgets;

namespace Korvelle.Platform.Services;

public interface IClipboard
{
    void SetText(string text);
}

/// <summary>A clipboard of this process only: no window, no system clipboard.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? text { get; private set; }
    public void SetText(string text) => this.text = text;
}

/// <summary>What one share carries, in the order it was set; <see cref="Show"/> opens the sheet with it.</summary>
public sealed class ShareRequest
{
    readonly ShareSheet _sheet;

    internal ShareRequest(ShareSheet sheet) => _sheet = sheet;

    public string? file { get; private set; }
    public string subject { get; private set; } = "";
    public string text { get; private set; } = "";
    public string title { get; private set; } = "";

    public ShareRequest AddFile(string path)
    {
        file = path;
        return this;
    }

    public ShareRequest SetSubject(string value)
    {
        subject = value;
        return this;
    }

    public ShareRequest SetText(string value)
    {
        text = value;
        return this;
    }

    public ShareRequest SetTitle(string value)
    {
        title = value;
        return this;
    }

    public void Show() => _sheet.Open(this);
}

/// <summary>
/// The share sheet's stand-in: a dialog with the attached picture, the subject and the text. A desktop has no share
/// targets, so it copies the text to the clipboard and opens the picture with the system's viewer; Escape closes it.
/// </summary>
public sealed class ShareSheet
{
    public const string ObjectName = "ShareSheet";
    public const string CopyName = "ShareCopyText";
    public const string OpenPictureName = "ShareOpenPicture";
    public const string CloseName = "ShareClose";

    readonly LinkOpener _links;
    readonly Log _log;
    readonly ServiceView _view;
    ShareRequest? _open;
    Picture? _picture;

    public ShareSheet(LinkOpener links, Log log)
    {
        _links = links;
        _log = log;
        _view = new ServiceView(ServiceLayer.Dialog, Build);
    }

    public IClipboard clipboard { get; set; } = new MemoryClipboard();

    /// <summary>The share on screen now, if any.</summary>
    public ShareRequest? showing => _open;

    public ShareRequest Create() => new(this);

    /// <summary>Main thread. A share shown over an open one replaces it, picture and all.</summary>
    internal void Open(ShareRequest request)
    {
        _picture = null;
        if (request.file is { } file)
        {
            try { _picture = new Picture(file, DataFiles.Read(file) ?? throw new FileNotFoundException("it is missing")); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Error($"share sheet: cannot read the attached file '{file}': {e.Message}; sharing the text alone");
            }
        }
        _open = request;
        _view.Drop();
    }

    internal void Present(ServiceCanvas canvas, GameScene scene) => _view.Sync(canvas, scene, _open != null);

    void CopyText()
    {
        if (_open == null) return;
        clipboard.SetText(_open.text);
        _log.Info("share sheet: the text is on the clipboard");
    }

    void OpenPicture()
    {
        if (_open?.file is { } file) _links.OpenFile(file);
    }

    SceneObject Build(ServicePen pen)
    {
        var request = _open!;
        var root = Backdrop(ObjectName, dim);
        var card = At(root, "Card", new Vector2(0.5f, 1f), new Vector2(0f, -700f), new Vector2(1000f, 1300f));
        Fill(card, paper, 48f);
        pen.Label(card, "Title", request.title, new Vector2(0f, 80f), new Vector2(900f, 80f), 60f);
        var picture = At(card, "Picture", new Vector2(0.5f, 0f), new Vector2(0f, 480f), new Vector2(620f, 620f));
        if (_picture != null) picture.AddComponent(new Image { picture = _picture });
        else Fill(picture, dim, 24f);
        pen.Label(card, "Subject", request.subject, new Vector2(0f, 840f), new Vector2(900f, 60f), 46f);
        pen.Label(card, "Text", Wrap(request.text, 40), new Vector2(0f, 950f), new Vector2(900f, 132f), 36f);
        pen.Control(card, CopyName, new Vector2(0.5f, 1f), new Vector2(-230f, -110f), new Vector2(420f, 120f), accent, "Copy text", CopyText);
        pen.Control(card, OpenPictureName, new Vector2(0.5f, 1f), new Vector2(230f, -110f), new Vector2(420f, 120f), accent, "Open picture", OpenPicture);
        var close = pen.Control(card, CloseName, new Vector2(1f, 0f), new Vector2(-70f, 70f), new Vector2(90f, 90f), pen.ink, "X", () => _open = null);
        close.isCancelControl = true;
        return root;
    }

    /// <summary>Breaks a text into lines of at most about <paramref name="width"/> characters, at spaces.</summary>
    static string Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = line.Length == 0 ? word : line + " " + word;
        }
        lines.Add(line);
        return string.Join('\n', lines);
    }
}
