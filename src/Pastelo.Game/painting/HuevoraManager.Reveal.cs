using System.Collections;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>The radial reveal of a bucket fill, and the colour-range test of the coverage count.</summary>
public partial class HuevoraManager
{
    /// <summary>The overlay shader: its main texture shows inside a disc growing from "_Mouse" as "_FillValue" goes to 1.</summary>
    public static Shader RadialFillShader => Shader.Define("Pastelo/RadialFill", "_MainTex", "_FillTex", "_FillValue", "_Mouse", "_Color");

    private static readonly WaitForSeconds RevealStep = new(0.02f);

    /// <summary>Grows the reveal a tenth per step; at the end the canvas takes the fill and is checked.</summary>
    public IEnumerator updateColorsAndAnimate()
    {
        while (fillAnimate)
        {
            AdvanceReveal();
            yield return RevealStep;
        }
        if (radialMat.Live() is { } mat) mat.MainTexture = null;
        UpdateTexture();
        StartRoutine(TakeScreenShot());
    }

    /// <summary>The whole reveal in one frame, for the automatic fill, which saves without showing.</summary>
    public void updateColorsNotAnimate()
    {
        while (fillAnimate) AdvanceReveal();
        if (radialMat.Live() is { } mat) mat.MainTexture = null;
        AutoTakeScreenShot();
    }

    private void AdvanceReveal()
    {
        fillValue += 0.1f;
        radialMat.Live()?.SetFloat(FILL_VALUE_ID, fillValue);
        if (fillValue >= 1f)
        {
            fillValue = 0f;
            fillAnimate = false;
        }
    }

    public static bool IsColorInRange(Color32 color, Color32 minColor, Color32 maxColor) =>
        color.R >= minColor.R && color.R <= maxColor.R
        && color.G >= minColor.G && color.G <= maxColor.G
        && color.B >= minColor.B && color.B <= maxColor.B
        && color.A >= minColor.A && color.A <= maxColor.A;
}
