using Pastelo.Runtime;
using Wemble.Pastelo2;

namespace Pastelo.Game.Tests.Painting;

/// <summary>A layer file whose picture is damaged must not stop the walk through the outline pictures.</summary>
public sealed class BrokenLayerPictureTests
{
    public static TheoryData<string> Damage => ["a chunk past 2 GiB", "compressed pixels", "cut short", "claims 16384 on a side", "not a picture"];

    private static byte[] Damaged(string how, byte[] png)
    {
        var p = (byte[])png.Clone();
        switch (how)
        {
            case "compressed pixels": for (int i = 43; i < Math.Min(p.Length - 12, 80); i++) p[i] = 0xFF; return p;
            case "cut short": return p[..(p.Length / 2)];
            // After the pixels, a chunk whose length does not fit a signed 32-bit number.
            case "a chunk past 2 GiB": return [.. p[..^12], 0xD9, 0xA0, 0x00, 0x09, .. "cfAy"u8, 1, 2, 3];
            case "claims 16384 on a side": p[16] = 0; p[17] = 0; p[18] = 0x40; p[19] = 0; return p;
            default: return "no picture here"u8.ToArray();
        }
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void The_next_picture_still_appears_and_the_damaged_layer_is_logged(string how)
    {
        using var fx = new QuadLayersSequenceFixture();
        var canvas = fx.Outline;
        fx.WaitUntilPaintable();
        var before = fx.Character.objects[0]!.Sprite;

        fx.TraceLine();
        Assert.True(canvas.LoadNextImage);
        // The saved layer is damaged on disk before the picture fades to the next one.
        var saved = SaveData.TryLoad(fx.LayerFile(0), fx.E.Log)!;
        saved.mtexture = Damaged(how, saved.mtexture);
        saved.WriteTo(fx.LayerFile(0));
        int lines = fx.E.Log.Lines.Count;

        Assert.True(fx.Host.StepUntil(() => canvas.ShapeIndex == 1, 400), "the walk stopped at the damaged picture");
        fx.WaitUntilPaintable();

        Assert.Equal(1, canvas.ShapeIndex);
        Assert.Same(before, fx.Character.objects[0]!.Sprite);
        Assert.Contains(fx.E.Log.Lines.Skip(lines), l => l.Level == LogLevel.Error && l.Message.Contains(fx.LayerFile(0)));
        Assert.DoesNotContain(fx.E.Log.Lines.Skip(lines), l => l.Message.Contains("Exception"));
    }
}
