using System.Numerics;
using Korvelle.Platform.Scene;
using static Korvelle.Platform.Services.ServiceWidgets;

namespace Korvelle.Platform.Services;

/// <summary>The two documents a player agrees to, as the texts the game ships.</summary>
public sealed record TermsOfService(string terms, string privacy);

/// <summary>
/// The consent dialog's stand-in: a modal over everything with the terms-of-service and privacy-policy controls and an
/// accept control. Each document opens in the game on a scrolling page of its own, closed by its close control or
/// Escape (the gamepad's B). Accept is the main control (Space, Enter, the gamepad's A), so a player without a mouse
/// gets past it. Only accepting closes the dialog (Escape does not: closing is what records consent), and
/// the closing callback runs on the main thread.
/// </summary>
public sealed class ConsentDialog
{
    public const string ObjectName = "ConsentDialog";
    public const string AcceptName = "ConsentAccept";
    public const string TermsName = "ConsentTerms";
    public const string PrivacyName = "ConsentPrivacy";
    public const string PageName = "ConsentPage";
    public const string PageCloseName = "ConsentPageClose";

    readonly ServiceView _view;
    readonly ServiceView _pageView;
    TermsOfService? _terms;
    Action? _onClosed;

    public ConsentDialog()
    {
        _view = new ServiceView(ServiceLayer.Dialog, Build);
        _pageView = new ServiceView(ServiceLayer.Dialog, pen => DocumentPage.Build(pen, PageName, PageCloseName, page!.Value, ClosePage));
    }

    public bool isShowing => _terms != null;

    /// <summary>The title and text of the document open over the dialog; null when none is.</summary>
    public (string title, string text)? page { get; private set; }

    /// <summary>Main thread. Shows the dialog until the player accepts; then <paramref name="onClosed"/> runs.</summary>
    public void Show(TermsOfService terms, Action onClosed)
    {
        _terms = terms;
        _onClosed = onClosed;
    }

    internal void Present(ServiceCanvas canvas, GameScene scene)
    {
        _view.Sync(canvas, scene, isShowing);
        // Synced after the dialog, so the page lies over its card.
        _pageView.Sync(canvas, scene, isShowing && page != null);
    }

    void Accept()
    {
        var closed = _onClosed;
        _terms = null;
        _onClosed = null;
        page = null;
        closed?.Invoke();
    }

    void OpenPage(string title, Func<TermsOfService, string> text)
    {
        if (_terms != null) page = (title, text(_terms));
    }

    void ClosePage() => page = null;

    SceneObject Build(ServicePen pen)
    {
        var root = Backdrop(ObjectName, dim);
        var card = At(root, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 1000f));
        Fill(card, paper, 48f);
        pen.Label(card, "Title", "Welcome to Korvelle", new Vector2(0f, 130f), new Vector2(820f, 90f), 70f);
        pen.Label(card, "Text", "Before you play, please read our\nTerms of Service and Privacy Policy.\nBy tapping Accept you agree to both.",
            new Vector2(0f, 330f), new Vector2(820f, 220f), 40f);
        pen.Control(card, TermsName, new Vector2(0.5f, 0f), new Vector2(0f, 560f), new Vector2(620f, 110f), pen.ink, "Terms of Service",
            () => OpenPage("Terms of Service", t => t.terms));
        pen.Control(card, PrivacyName, new Vector2(0.5f, 0f), new Vector2(0f, 700f), new Vector2(620f, 110f), pen.ink, "Privacy Policy",
            () => OpenPage("Privacy Policy", t => t.privacy));
        pen.Control(card, AcceptName, new Vector2(0.5f, 1f), new Vector2(0f, -120f), new Vector2(620f, 140f), accent, "Accept", Accept).isMainControl = true;
        return root;
    }
}
