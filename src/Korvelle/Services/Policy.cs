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
        host.services.consent.Show(new TermsOfService(OutsideLinks.TermsOfService, OutsideLinks.PrivacyPolicy), onMenuClosed);
    }

    public void onMenuClosed() => prefs.SetInt(policyKey, 1);
}
