using System.Globalization;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;

namespace Korvelle.Runner;

/// <summary>A multiplier block of the finish area: colours itself and shows its factor as "X" and the value.</summary>
public class Multiplier : Behaviour
{
    public float multiplierValue;
    public Color multiplierColor;
    public MeshRenderer? myRends;

    public override void Start()
    {
        SetColor();
        var label = GetComponentInChildren<Text>();
        if (label != null) label.text = "X" + multiplierValue.ToString(CultureInfo.CurrentCulture);
    }

    public void SetColor() => myRends?.material.SetColor(Material.MainColor, multiplierColor);
}
