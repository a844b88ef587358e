/*
 * Checks that layer, sorting layer and shader tables belong to one engine, by defining names on
 * one host and looking them up on a second in the same process. Static tables would let engines,
 * and tests running side by side, change each other's results.
 */
using Pastelo.Runtime.Headless;

namespace Pastelo.Runtime.Tests;

public sealed class EngineTablesTests
{
    [Fact]
    public void Layers_sorting_layers_and_shaders_defined_on_one_engine_are_unknown_to_another()
    {
        using var a = new HeadlessHost();
        using var b = new HeadlessHost();
        a.Engine.Layers.Define(8, "Painting");
        a.Engine.SortingLayers.SetOrder("Painted", "Default");
        var canvasA = a.Engine.Shaders.Define("Pastelo/Canvas", "_MainTex", "_Color", "_MainTexture");
        var canvasB = b.Engine.Shaders.Define("Pastelo/Canvas", "_MainTex", "_Color");

        Assert.Equal(8, a.Engine.Layers.NameToLayer("Painting"));
        // Painting is bit 8 and UI bit 5, so the mask is 256 + 32 = 288. The unknown name adds no
        // bit.
        Assert.Equal(1 << 8 | 1 << 5, a.Engine.Layers.GetMask("Painting", "UI", "Nowhere"));
        Assert.Equal(-1, b.Engine.Layers.NameToLayer("Painting"));
        Assert.Equal(5, b.Engine.Layers.NameToLayer("UI"));
        // A rank is the position in the order, so placing Painted first moves Default from 0 to 1.
        Assert.Equal(1, a.Engine.SortingLayers.Rank("Default"));
        Assert.Equal(0, b.Engine.SortingLayers.Rank("Default"));
        Assert.True(canvasA.Properties.Contains("_MainTexture"));
        Assert.False(canvasB.Properties.Contains("_MainTexture"));
        // Within one engine the first declaration of a name stays.
        Assert.Same(canvasA, a.Engine.Shaders.Define("Pastelo/Canvas", "_Other"));
        Assert.Same(canvasA, a.Engine.Shaders.Find("Pastelo/Canvas"));
        Assert.Null(b.Engine.Shaders.Find("Pastelo/Nothing"));
    }

    [Fact]
    public void Two_declarations_of_a_shader_name_keep_their_own_properties_whatever_ran_first()
    {
        // The static Define makes a separate shader per call, unlike an engine's table, where the
        // first declaration wins.
        var three = Shader.Define("Pastelo/Probe", "_MainTex", "_Color", "_Extra");
        var two = Shader.Define("Pastelo/Probe", "_MainTex", "_Color");
        Assert.Equal(3, three.Properties.Count);
        Assert.Equal(2, two.Properties.Count);
        Assert.True(new Material(three).HasProperty("_Extra"));
        Assert.False(new Material(two).HasProperty("_Extra"));
    }

    [Fact]
    public void An_index_outside_0_to_31_is_refused()
    {
        using var a = new HeadlessHost();
        // A mask has one bit per layer in an int. C# takes shift counts modulo 32, so 1 << 32 is 1
        // and index 32 would pass for layer 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Engine.Layers.Define(32, "Far"));
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Engine.Layers.Define(-1, "Below"));
    }
}
