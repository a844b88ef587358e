/*
 * Checks what Engine.UnloadUnusedAssets keeps and what it lets go, from two sides. The first test
 * runs a headless host and watches the resource cache: a texture shown by a component keeps its
 * identity, while one that nothing in the scene holds is built anew on the next load. The second
 * test gives the engine its own platform, which records the AssetUse it is handed, then asks that
 * record about assets held by live objects, by a template, by a destroyed object and by nothing.
 */
using Pastelo.Runtime.Headless;
using Pastelo.Runtime.UI;

namespace Pastelo.Runtime.Tests;

public sealed class UnloadUnusedAssetsTests
{
    private sealed class CountingPlatform : IPlatform
    {
        /// <summary>
        /// Null until ReleaseUnused runs and overwritten by a later call, so it is read after the
        /// unload.
        /// </summary>
        public AssetUse? LastUse;
        public IAudioDevice? AudioDevice => null;
        public long SystemMemoryMB => 4096;
        public void Render(Engine engine) { }
        public void OpenUrl(string url) { }
        public int ReleaseUnused(AssetUse use)
        {
            LastUse = use;
            return 0;
        }
    }

    [Fact]
    public void Lazy_assets_in_use_stay_the_same_object_and_unused_ones_are_made_again()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        // Counts factory runs across both assets, which tells a cached load from a rebuilt one.
        int made = 0;
        e.Resources.RegisterLazy("shown", () => { made++; return new Texture2D(2, 2, "shown"); });
        e.Resources.RegisterLazy("dropped", () => { made++; return new Texture2D(2, 2, "dropped"); });
        var shown = e.Resources.Load<Texture2D>("shown")!;
        var dropped = e.Resources.Load<Texture2D>("dropped")!;
        // The component's reference is what counts as use: the local variable dropped still holds
        // its texture too, yet that one is released.
        e.CreateObject("Picture").AddComponent<SpriteRenderer>().Sprite = Sprite.Create(shown);

        e.UnloadUnusedAssets();

        Assert.Same(shown, e.Resources.Load<Texture2D>("shown"));
        var again = e.Resources.Load<Texture2D>("dropped");
        Assert.NotSame(dropped, again);
        // Two first loads plus one rebuild of dropped make 3; a fourth run would mean shown had
        // been rebuilt as well.
        Assert.Equal(3, made);
        Assert.True(e.Log.Contains("Unused assets released: 1 cached"));
    }

    [Fact]
    public void What_live_objects_use_is_what_the_platform_is_told_to_keep()
    {
        var platform = new CountingPlatform();
        // The random folder name keeps runs from sharing stored state.
        var e = new Engine(platform, new EngineOptions { Storage = StoragePaths.ForUser(Path.Combine(Path.GetTempPath(), "pastelo-unload-" + Guid.NewGuid().ToString("N"))) });
        var sprite = Sprite.Create(new Texture2D(2, 2, "sprite"));
        var fill = new Texture2D(2, 2, "fill");
        var main = new Texture2D(2, 2, "main");
        var raw = new Texture2D(2, 2, "raw");
        var frame = Sprite.Create(new Texture2D(2, 2, "frame"));
        var mesh = Fixtures.Quad(1, 1);
        var clip = new AudioClip("tap", 0.1f);
        var destroyedUser = new Texture2D(2, 2, "gone");
        var unused = new Texture2D(2, 2, "unused");

        e.CreateObject("A").AddComponent<SpriteRenderer>().Sprite = sprite;
        var quad = e.CreateObject("B");
        quad.AddComponent<MeshFilter>().Mesh = mesh;
        var material = new Material(Shader.Unlit) { MainTexture = main };
        material.SetTexture("_FillTex", fill);
        quad.AddComponent<MeshRenderer>().SharedMaterial = material;
        var ui = e.CreateObject("UI", rect: true);
        ui.AddComponent<Canvas>();
        e.CreateObject("Raw", ui.Transform, rect: true).AddComponent<RawImage>().Texture = raw;
        e.CreateObject("Sound").AddComponent<AudioSource>().Clip = clip;
        // Templates are live too: what they hold is used when they are copied.
        var template = e.CreateTemplate("Walker");
        template.AddComponent<Animator>().States["walk"] = new AnimationClip
        {
            Name = "walk",
            Tracks = [new AnimationTrack { Path = "", Property = AnimatedProperty.Sprite, Sprites = [frame] }],
        };
        var doomed = e.CreateObject("Doomed");
        doomed.AddComponent<SpriteRenderer>().Sprite = Sprite.Create(destroyedUser);
        e.Destroy(doomed);
        // A frame runs between Destroy and the unload, so the doomed object's texture is judged
        // after the destruction has had a step to take effect.
        e.Step(1 / 60f);

        e.UnloadUnusedAssets();

        var use = platform.LastUse!;
        foreach (var asset in new object[] { sprite, sprite.Texture, fill, main, raw, frame.Texture, mesh, clip })
            Assert.True(use.IsUsed(asset), $"{asset} should be in use");
        Assert.False(use.IsUsed(destroyedUser));
        Assert.False(use.IsUsed(unused));
    }
}
