using System.Text.Json.Nodes;

namespace Korvelle.UI;

/// <summary>The run report's "hud" key: the texts of the HUD's labels as the run left them.</summary>
public static class HudReport
{
    public static void Write(JsonObject report)
    {
        var ui = UIManager.instance;
        if (ui == null || ui.destroyed) return;
        report["hud"] = new JsonObject
        {
            ["scoreText"] = ui.scoreText.text,
            ["shopScoreText"] = ui.shopScoreText.text,
            ["nextLevelText"] = ui.nextLevelText.text,
            ["sliderValue"] = ui.sliderValue.text,
            ["dailyRewardBtnText"] = ui.dailyRewardBtnText.text,
        };
    }
}
