using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.UI;

namespace Wemble.Pastelo2;

/// <summary>Builds the parental gate: a panel with the question, the digits entered, ten number buttons and a close button.</summary>
public static class ParentalGate
{
    public const string ObjectName = "ParentalGate";
    public const string CloseName = "GateClose";

    public static string DigitName(int d) => "Digit" + d;

    /// <summary>The gate under a parent, inactive; activating it asks a new question. A right answer activates <paramref name="opens"/>.</summary>
    public static AdditionParentalPanel Build(Engine engine, Transform parent, SceneObject? opens, Action? onPassed)
    {
        var art = ServicesUi.Art;
        var root = engine.CreateObject(ObjectName, parent, rect: true);
        root.RectTransform!.Stretch();
        // Built hidden: the first question is drawn when the gate is shown.
        root.SetActive(false);
        var gate = root.AddComponent<AdditionParentalPanel>();
        var panel = ServicesUi.Picture(engine, "GatePanel", root.Transform, art?.Panel, Vector2.Zero, new Vector2(1100, 800));
        var p = panel.Transform;
        ServicesUi.Label(engine, "GateTitle", p, "gate.title", new Vector2(0, 320), new Vector2(900, 80), 56);
        gate.lhs = ServicesUi.Label(engine, "GateQuestion", p, "", new Vector2(0, 230), new Vector2(1000, 80), 52);
        gate.rhs = ServicesUi.Label(engine, "GateHint", p, "", new Vector2(0, 160), new Vector2(1000, 60), 34);
        gate.ans = ServicesUi.Label(engine, "GateAnswer", p, "", new Vector2(0, 85), new Vector2(600, 80), 64);
        gate.lockNotice = ServicesUi.Label(engine, "GateLocked", p, "", new Vector2(0, 230), new Vector2(1000, 80), 48);
        gate.lockNotice.SceneObject.SetActive(false);

        // Two rows of five, 140 reference pixels each: easy for a grown-up's finger or mouse.
        var buttons = new Button[10];
        for (int d = 0; d < 10; d++)
        {
            int digit = d;
            int row = d < 5 ? 0 : 1, col = d % 5;
            var pos = new Vector2(-340 + col * 170, -90 - row * 170);
            var file = art is { Digits.Count: 10 } ? art.Digits[d] : null;
            buttons[d] = ServicesUi.Button(engine, DigitName(d), p, file, "", pos, new Vector2(140, 140), () => gate.CheckAnswer(digit));
            if (file is null)
            {
                var label = ServicesUi.Label(engine, DigitName(d) + "Label", buttons[d].Transform, "", Vector2.Zero, new Vector2(140, 140), 72);
                label.Content = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
        }
        gate.AllNumbers = buttons;
        ServicesUi.Button(engine, CloseName, p, art?.Close, "", new Vector2(490, 340), new Vector2(110, 110), () => root.SetActive(false));
        gate.activeObject = opens;
        gate.Passed = onPassed;
        return gate;
    }
}
