using Korvelle.Names;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Services;

namespace Korvelle.Services;

/// <summary>Shows the consent dialog on every start until the player has closed it once.</summary>
public class Policy : Behaviour
{
    /// <summary>Where the closing is recorded; exactly 1 there keeps the dialog away.</summary>
    public string policyKey = PrefKeys.Policy;

    public override void Start()
    {
        if (prefs.GetInt(policyKey, 0) == 1) return;
        var terms = new TermsOfService(Document(ResourcePaths.TermsOfService), Document(ResourcePaths.PrivacyPolicy));
        host.services.consent.Show(terms, onMenuClosed);
    }

    /// <summary>A document missing from the game's files (logged by the loader) still gets a page that says so.</summary>
    string Document(string path) => resources.LoadText(path) ?? "This text could not be read from the game's files.";

    public void onMenuClosed() => prefs.SetInt(policyKey, 1);
}
