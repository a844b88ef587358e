/*
 * Checks what Instantiate copies, what it shares and what it redirects when a template or a live
 * object is duplicated. Holder carries one field for each kind of value under test, and Make wires
 * those fields into a small template hierarchy with links in both directions. Most tests
 * instantiate, change or run the copy, and then look at both sides, because a wrongly shared
 * object shows up as a change in the template. Others follow names, transforms, materials,
 * lifecycle calls and animation through the copy.
 */
using System.Numerics;
using Pastelo.Runtime.Headless;
using Pastelo.Runtime.UI;

namespace Pastelo.Runtime.Tests;

/// <summary>
/// The attribute decides how a copy treats this class: instances are duplicated along with their
/// Notes list, in contrast to SharedCache.
/// </summary>
[Serializable]
public sealed class Framing
{
    public Vector3 Position;
    public float Size;
    public List<string> Notes = new();
}

/// <summary>A plain class without [Serializable]: shared between a template and its copies.</summary>
public sealed class SharedCache
{
    public int Hits;
}

public sealed class Holder : Component
{
    /// <summary>
    /// Points at a child inside the template, so a copy must refer to its own child.
    /// </summary>
    public Transform? Part;
    public Holder? Self;
    public Holder? Sibling;
    /// <summary>
    /// Points at an object outside the template's hierarchy, so the copy keeps the same reference.
    /// </summary>
    public SceneObject? Outside;
    public Texture2D? Picture;
    public int[] Numbers = [];
    public List<Framing> Framings = new();
    public Framing? Single;
    /// <summary>
    /// Holds the same instance as Single and the first entry of Framings, to show that shared
    /// identity survives the copy.
    /// </summary>
    public Framing? SameFraming;
    public SharedCache? Cache;
    public Dictionary<string, int> Counts = new();
    /// <summary>
    /// Bound to this component's own Count, so the delegate's target has to be redirected in a
    /// copy.
    /// </summary>
    public Action? Callback;
    public int Calls;
    public string Label = "";

    public void Count() => Calls++;
}

public sealed class InstantiateTests
{
    /// <summary>
    /// Builds the template that several tests share. The caller owns the returned host and must
    /// dispose it.
    /// </summary>
    private static (HeadlessHost Host, SceneObject Template, Holder Holder) Make()
    {
        var host = new HeadlessHost();
        var e = host.Engine;
        var template = e.CreateTemplate("Lion");
        template.Tag = "Character";
        template.Layer = 3;
        template.Transform.LocalScale = new Vector3(2, 2, 1);
        var holder = template.AddComponent<Holder>();
        var part = e.CreateTemplate("Head", template.Transform);
        part.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
        var sibling = part.AddComponent<Holder>();
        var hidden = e.CreateTemplate("Tail", template.Transform);
        hidden.SetActive(false);

        // One instance goes into three fields below; a copier that duplicated it for each field
        // would give three separate objects.
        var framing = new Framing { Position = new Vector3(1, 2, -10), Size = 3f, Notes = { "head" } };
        holder.Part = part.Transform;
        holder.Self = holder;
        holder.Sibling = sibling;
        holder.Outside = e.CreateObject("Scene Thing");
        holder.Picture = new Texture2D(2, 2, "Lion_Head");
        holder.Numbers = [1, 2, 3];
        holder.Framings = [framing];
        holder.Single = framing;
        holder.SameFraming = framing;
        holder.Cache = new SharedCache();
        holder.Counts = new() { ["a"] = 1 };
        holder.Callback = holder.Count;
        holder.Label = "template";
        sibling.Self = sibling;
        // Closes a loop between the two holders, so the copier has to remember what it has already
        // copied instead of following references without end.
        sibling.Sibling = holder;
        return (host, template, holder);
    }

    [Fact]
    public void References_into_the_copied_hierarchy_point_at_the_copies_and_others_stay_shared()
    {
        var (host, template, holder) = Make();
        using var _ = host;
        // Given a component, Instantiate copies its whole object with the children and returns the
        // matching component of the copy.
        var copy = host.Engine.Instantiate(holder);
        var root = copy.SceneObject;
        var head = root.Transform.Find("Head")!;

        Assert.NotSame(holder, copy);
        Assert.Same(head, copy.Part);
        Assert.Same(copy, copy.Self);
        Assert.Same(head.SceneObject.GetComponent<Holder>(), copy.Sibling);
        // Following the loop through the child's holder must lead back to the copy and not to the
        // template.
        Assert.Same(copy, copy.Sibling!.Sibling);
        Assert.Same(holder.Outside, copy.Outside);
        Assert.Same(holder.Picture, copy.Picture);
        Assert.Same(holder.Cache, copy.Cache);
        Assert.Equal("template", copy.Label);
    }

    [Fact]
    public void Arrays_lists_dictionaries_and_serializable_objects_are_copied_so_a_copy_never_edits_its_template()
    {
        var (host, _, holder) = Make();
        using var __ = host;
        var copy = host.Engine.Instantiate(holder);

        // Edits go through the copy at several depths: an array element, a field of a listed
        // object, a list inside that object and a dictionary.
        copy.Numbers[0] = 99;
        copy.Framings[0].Size = 8f;
        copy.Framings[0].Notes.Add("copy");
        copy.Counts["a"] = 5;
        copy.Counts["b"] = 6;

        Assert.Equal([1, 2, 3], holder.Numbers);
        Assert.Equal(3f, holder.Framings[0].Size);
        Assert.Equal(["head"], holder.Framings[0].Notes);
        Assert.Equal(new Dictionary<string, int> { ["a"] = 1 }, holder.Counts);
        // Position was not edited, so it shows that the values came across and the copy is not
        // just a fresh Framing.
        Assert.Equal(new Vector3(1, 2, -10), copy.Framings[0].Position);
        // One object referenced twice stays one object in the copy.
        Assert.Same(copy.Framings[0], copy.Single);
        Assert.Same(copy.Single, copy.SameFraming);
    }

    [Fact]
    public void A_delegate_bound_to_a_copied_component_calls_the_copy()
    {
        var (host, _, holder) = Make();
        using var __ = host;
        var copy = host.Engine.Instantiate(holder);
        copy.Callback!();
        // The count is kept per component, so 1 here and 0 on the template prove which one the
        // delegate called.
        Assert.Equal(1, copy.Calls);
        Assert.Equal(0, holder.Calls);
    }

    [Fact]
    public void Button_listeners_bound_to_copied_components_follow_the_copy()
    {
        using var host = new HeadlessHost();
        var e = host.Engine;
        var template = e.CreateTemplate("Card", rect: true);
        var holder = template.AddComponent<Holder>();
        var button = template.AddComponent<Button>();
        button.OnClick.Add(holder.Count);

        var copy = e.Instantiate(button);
        copy.Click();

        // One listener on each side: the copy neither adds its own to the template's list nor ends
        // up with both.
        Assert.Single(copy.OnClick);
        Assert.Single(button.OnClick);
        Assert.Equal(1, copy.GetComponent<Holder>()!.Calls);
        Assert.Equal(0, holder.Calls);
    }

    [Fact]
    public void The_copy_keeps_names_tags_layers_transforms_and_activity_and_only_its_root_is_renamed()
    {
        var (host, template, holder) = Make();
        using var _ = host;
        var parent = host.Engine.CreateObject("Selected Character");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var copy = host.Engine.Instantiate(template, parent.Transform);

        Assert.Equal("Lion(Clone)", copy.Name);
        Assert.Equal("Lion", template.Name);
        // Children keep their order and plain names; the "(Clone)" suffix goes to the root alone.
        Assert.Equal(["Head", "Tail"], copy.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.Equal("Character", copy.Tag);
        Assert.Equal(3, copy.Layer);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(2, 2, 1), copy.Transform.LocalScale);
        // The parent gives x = 10, and the head's local height of 1.5 doubles to 3 under the
        // root's scale of 2.
        Assert.Equal(new Vector3(10, 3, 0), copy.Transform.Find("Head")!.Position);
        Assert.True(copy.ActiveInHierarchy);
        Assert.False(copy.Transform.Find("Tail")!.SceneObject.ActiveSelf);
        // The copy joins its parent's scene, while the template belongs to none.
        Assert.Same(parent.Scene, copy.Scene);
        Assert.Null(template.Scene);
    }

    [Fact]
    public void A_copy_of_a_ui_template_keeps_its_rectangle()
    {
        using var host = new HeadlessHost();
        var template = host.Engine.CreateTemplate("Card", rect: true);
        var rect = template.RectTransform!;
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(0, 1);
        rect.Pivot = new Vector2(0, 1);
        rect.AnchoredPosition = new Vector2(20, -30);
        rect.SizeDelta = new Vector2(300, 400);

        var copy = host.Engine.Instantiate(template).RectTransform!;
        // Compared as one tuple, so the anchors, pivot, position and size must all match.
        Assert.Equal((rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.AnchoredPosition, rect.SizeDelta),
            (copy.AnchorMin, copy.AnchorMax, copy.Pivot, copy.AnchoredPosition, copy.SizeDelta));
    }

    [Fact]
    public void A_copied_renderer_shares_the_material_until_it_changes_its_own()
    {
        using var host = new HeadlessHost();
        var template = host.Engine.CreateTemplate("Sprite");
        var renderer = template.AddComponent<SpriteRenderer>();
        var shared = new Material(Shader.Unlit);
        renderer.SharedMaterial = shared;
        renderer.SortingOrder = 4;

        var copy = host.Engine.Instantiate(renderer);
        // Must come before the use of Material below, which leaves the copy with a material of its
        // own.
        Assert.Same(shared, copy.SharedMaterial);
        Assert.Equal(4, copy.SortingOrder);
        copy.Material.Color = new Color(1, 0, 0);

        // The recolouring reached the copy's own material, so other renderers using the shared one
        // keep their colour.
        Assert.Equal(Color.White, shared.Color);
        Assert.NotSame(shared, copy.SharedMaterial);
    }

    [Fact]
    public void A_disabled_component_is_copied_disabled()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var template = host.Engine.CreateTemplate("T");
        var probe = Fixtures.AddProbe(template, j, "p");
        probe.Enabled = false;

        var copy = host.Engine.Instantiate(probe);
        host.Step();
        Assert.False(copy.Enabled);
        // A disabled copy still wakes, but after a full step there is no enable, start or update
        // line.
        Assert.Equal(["awake:p"], j.Lines);
    }

    [Fact]
    public void Copying_a_live_object_leaves_the_original_running_untouched()
    {
        using var host = new HeadlessHost();
        var j = new Journal();
        var live = Fixtures.ProbedObject(host.Engine, "Live", j, "live");
        host.Step();
        // Drops the live object's own start-up lines, so the journal below begins with the
        // copying.
        j.Clear();

        var copy = host.Engine.Instantiate(live);
        copy.Label = "copy";
        host.Step();

        Assert.Equal("live", live.Label);
        // Awake and enable run inside Instantiate, before the label is changed, so the copy still
        // reports itself as "live" there. Its start waits for the next step and uses the new
        // label. The original gets no second awake or start, and the updates of both come before
        // the late updates of both.
        Assert.Equal(["awake:live", "enable:live", "start:copy", "update:live", "update:copy", "late:live", "late:copy"], j.Lines);
    }

    [Fact]
    public void An_animated_copy_plays_its_states_on_its_own_parts()
    {
        // A step of 0.25 s puts two steps at the middle of the one-second clip.
        using var host = new HeadlessHost { FixedStep = 0.25f };
        var e = host.Engine;
        var template = e.CreateTemplate("Lion_Anim");
        var head = e.CreateTemplate("Head", template.Transform).Transform;
        var animator = template.AddComponent<Animator>();
        animator.States["happy"] = new AnimationClip
        {
            Name = "happy",
            Length = 1f,
            Tracks = { new AnimationTrack { Path = "Head", Property = AnimatedProperty.RotationZ, Keys = [new(0f, 0f), new(1f, 40f)] } },
        };

        var copy = e.Instantiate(animator);
        copy.Play("happy");
        host.Step(2);

        Assert.True(copy.HasState("happy"));
        Assert.False(copy.HasState("HAPPY"));
        // Halfway between the keys 0 and 40 gives 20. The path "Head" is resolved under the copy,
        // so the template's head below stays at 0.
        Assert.Equal(20f, copy.Transform.Find("Head")!.LocalAngleZ, 3);
        Assert.Equal(0f, head.LocalAngleZ);
        Assert.NotSame(animator.States, copy.States);
    }
}
