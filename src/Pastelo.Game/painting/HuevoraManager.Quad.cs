/*
 * Lays the painting quad over the character's part and brings the painting camera onto it.
 * CreateFullScreenQuad turns four screen corners into a world-space mesh, gives it a collider and
 * a flood-fill overlay, asks AttachmentPoint where the part sits, and then frames a first or a
 * later picture by ShapeIndex. Framing writes targetCamPosition and targetCamSize, which
 * MoveCameras reads, so it has to come first; the fade-in starts when the move ends. Vertex 0 is
 * the bottom-left corner and vertex 2 the top-right one, and ScreenPointOfPixel relies on that
 * order.
 */
using System.Numerics;
using Pastelo.Runtime;
using Pastelo.Runtime.Tweening;
using Pastelo.Runtime.UI;

namespace Wemble.Pastelo2;

public partial class HuevoraManager
{
    /// <summary>The screen height the UI reference area is laid out for.</summary>
    public const float ReferenceScreenHeight = 1008f;

    /// <summary>
    /// Screen point of a canvas pixel's centre, through the quad's corners and the painting camera:
    /// where a pointer must be to paint that pixel. NaN when the canvas has no quad or camera.
    /// </summary>
    public Vector2 ScreenPointOfPixel(float px, float py)
    {
        var filter = GetComponent<MeshFilter>();
        var mesh = filter != null ? filter.Mesh : null;
        if (mesh == null || mesh.Vertices.Length < 3 || CurrentCam == null || texWidth <= 0 || texHeight <= 0) return new Vector2(float.NaN, float.NaN);
        var m = Transform.LocalToWorld;
        var bl = Vector3.Transform(mesh.Vertices[0], m);
        var tr = Vector3.Transform(mesh.Vertices[2], m);
        // The half pixel aims at the centre instead of the edge: on a quad from X 0 to 10 with 100
        // pixels, pixel 0 lands at 0.05 and pixel 99 at 9.95. Interpolating X and Y separately
        // holds while the quad is not rotated.
        var world = new Vector3(bl.X + (tr.X - bl.X) * (px + 0.5f) / texWidth, bl.Y + (tr.Y - bl.Y) * (py + 0.5f) / texHeight, bl.Z);
        var s2 = CurrentCam.WorldToScreenPoint(world);
        return new Vector2(s2.X, s2.Y);
    }

    /// <summary>
    /// Rebuilds the quad over the picture's on-screen area, puts it onto the character's part, and
    /// frames the picture with the painting camera.
    /// </summary>
    public void CreateFullScreenQuad()
    {
        // A fresh mesh each time: canvases cloned from one template would otherwise share theirs.
        var filter = GetComponent<MeshFilter>().Live() ?? AddComponent<MeshFilter>();
        var mesh = new Mesh { Name = Name };
        filter.Mesh = mesh;

        mesh.Vertices = QuadCorners();
        // Listed in the corner order of QuadCorners: bottom-left, top-left, top-right,
        // bottom-right. Changing one order without the other would turn or mirror the picture.
        mesh.Uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)];
        mesh.Triangles = [0, 1, 2, 0, 2, 3];
        var tangent = new Vector4(1, 0, 0, -1);
        mesh.Tangents = [tangent, tangent, tangent, tangent];
        mesh.RecalculateNormals();
        // Has to follow the vertices, because the centre and extents read below come from these
        // bounds.
        mesh.RecalculateBounds();

        if (GetComponent<MeshCollider>().Live() is { } old) Engine.Destroy(old);
        var collider = AddComponent<MeshCollider>();
        collider.SharedMesh = mesh;
        // No touches until the canvas is ready: InitializeAllThings switches the collider on for
        // inner canvases, FinishFadeIn after a fade-in.
        collider.Enabled = false;

        var c = mesh.Bounds.Center;
        var e = mesh.Bounds.Extents;
        // The offset from the mesh's centre to the object's position, so that position = a + d
        // puts the centre on a. With the object at (0, 0) and the centre at (2, 1), d is (-2, -1);
        // for a = (5, 3) the object goes to (3, 2) and the centre to (5, 3).
        var d = Transform.Position - Transform.TransformPoint(c);

        currentAttachmentPos = AttachmentPoint();
        var a = currentAttachmentPos;
        if (splash.isTablet) AddTabletSize(e, a);
        else tabSize = 0;

        if (ShapeIndex < 1) FrameFirstPicture(d, a);
        else FrameLaterPicture(d, e, a);

        // Extents are half sizes, so doubling them gives the overlay the quad's full width and
        // height.
        floodFillMesh = MeshUtil.createPlaneMesh(2 * e.X, 2 * e.Y);
        if (MatObj != null)
        {
            var overlay = MatObj.GetComponent<MeshFilter>().Live() ?? MatObj.AddComponent<MeshFilter>();
            overlay.Mesh = floodFillMesh;
            MatObj.Transform.Position = new Vector3(a.X, a.Y, -0.3f);
        }
    }

    private Vector3[] QuadCorners()
    {
        Vector2[] screen;
        if (referenceArea != null)
        {
            // Scales the reference layout to the real screen: at a height of 2016, k is 2 and an
            // offset of (100, 50) becomes pixel (200, 100).
            float k = Engine.Screen.Height / ReferenceScreenHeight;
            var min = referenceArea.OffsetMin * k;
            var max = referenceArea.OffsetMax * k;
            screen = [new(min.X, min.Y), new(min.X, max.Y), new(max.X, max.Y), new(max.X, min.Y)];
            if (canvas.Live()?.GetComponent<Canvas>() == null) Engine.Log.Warning("Canvas not found from ReferenceArea parent", this);
            canvasScaleFactor = 1f;
        }
        else
        {
            float w = RefCam.Live()?.PixelWidth ?? Engine.Screen.Width, h = RefCam.Live()?.PixelHeight ?? Engine.Screen.Height;
            var s = canvasSizeAdjust;
            // The Y adjustment shifts the whole rectangle, the X adjustment moves just the right
            // edge: 800 by 600 with (10, 20) spans X 0 to 810 and Y 20 to 620.
            screen = [new(0, s.Y), new(0, s.Y + h), new(s.X + w, s.Y + h), new(s.X + w, s.Y)];
        }

        var corners = new Vector3[4];
        if (RefCam == null)
        {
            Engine.Log.Error("RefCamera Not Found: the quad is laid out in screen pixels", this);
            for (int i = 0; i < 4; i++) corners[i] = new Vector3(screen[i], 0.01f);
            return corners;
        }
        // ScreenToWorldPoint takes the distance from the camera as Z. A camera at Z -10 needs
        // 10.01 to put the corners on the plane Z 0.01.
        float depth = 0.01f - RefCam.Transform.Position.Z;
        for (int i = 0; i < 4; i++) corners[i] = RefCam.ScreenToWorldPoint(new Vector3(screen[i], depth));
        return corners;
    }

    private Vector3 AttachmentPoint()
    {
        if (cam_pos == null) return currentAttachmentPos;
        if (IsOutline) return cam_pos.GetCurrentPosition(ShapeIndex);
        // An inner canvas is placed by its own Self_Index, not by ShapeIndex, and switches to the
        // white image's place once the outline is completed.
        return Handler.MyHandler.Live() is { OutlineCompleted: true } ? cam_pos.WhiteImagePos(Self_Index) : cam_pos.GetCurrentPosition(Self_Index);
    }

    /// <summary>Tablet screens are relatively wider or squarer; the camera zooms out so the part stays in view.</summary>
    private void AddTabletSize(Vector3 e, Vector3 a)
    {
        if (CurrentCam == null) return;
        var c = CurrentCam.Transform.Position;
        float s = CurrentCam.OrthographicSize;
        // The amount the right edge, with a margin of 1, sticks out: e.X 4, a.X 3, camera X 0 and
        // size 6 give 8 - 6 = 2.
        if (e.X + a.X + 1 > c.X + s) tabSize = Round1(e.X + a.X + 1 - (c.X + s));
        if (e.Y + a.Y + 0.4f > c.Y + s) tabSize += Round1((e.Y + a.Y - (c.Y + s)) * 0.5f);
        // Here the view's half width is taken as 1.5 times the size. The 0.4 margin counts in the
        // test but not in the amount: a left edge at -10 against -9 adds 0.5.
        if (a.X - e.X - 0.4f < c.X - 1.5f * s) tabSize += Round1((c.X - 1.5f * s - (a.X - e.X)) * 0.5f);
        if (a.Y - e.Y - 0.4f < c.Y - s) tabSize += Round1((c.Y - s - (a.Y - e.Y)) * 0.5f);
    }

    /// <summary>
    /// Ties go to the even digit: 0.25 becomes 0.2 and 0.75 becomes 0.8.
    /// </summary>
    private static float Round1(float v) => MathF.Round(v, 1, MidpointRounding.ToEven);

    /// <summary>The first outline picture, and every inner canvas (which has only one).</summary>
    private void FrameFirstPicture(Vector3 d, Vector3 a)
    {
        var quad = QuadRenderer;
        if (isBackButtonUsed && quad != null) quad.Enabled = false;

        if (IsOutline)
        {
            if (Framing(ShapeIndex) is { } framing)
            {
                targetCamSize = framing.camSize + tabSize;
                targetCamPosition = framing.pos;
            }
            MoveCameras(0.5f);
        }
        else
        {
            if (quad != null) quad.Enabled = true;
            // SetCanvasImage ignores a complete canvas, so an inner canvas keeps the one picture
            // it has.
            isComplete = true;
            if (cam_pos != null && cam_pos.hideFirstSprite && !Handler.AutoFill)
            {
                ShowAtOnce(0);
                if (cam_pos.digitsMoreThanOne) ShowAtOnce(1);
            }
        }

        if (Handler.MyHandler.Live() is { OutlineCompleted: true } && cam_pos != null)
        {
            float z = Self_Index < cam_pos.ZPosition.Length ? cam_pos.ZPosition[Self_Index] : 0f;
            Transform.Position = new Vector3(d.X + a.X, d.Y + a.Y, d.Z + z);
            if (quad != null && Self_Index < cam_pos.Inner_part.Length && cam_pos.Inner_part[Self_Index].Live() is { } part)
                quad.SortingOrder = part.SortingOrder;
        }
        else
        {
            Transform.Position = new Vector3(d.X + a.X, d.Y + a.Y, d.Z + 1);
        }
        // BeginForwardStep refuses to start while isGoingForward is set.
        isGoingBack = false;
        isGoingForward = false;
    }

    private void FrameLaterPicture(Vector3 d, Vector3 e, Vector3 a)
    {
        var quad = QuadRenderer;
        if (quad != null)
        {
            // Hidden and transparent until FinishFadeIn enables the renderer again.
            quad.Enabled = false;
            quad.Material.Color = new Color(1, 1, 1, 0);
        }
        Transform.Position = new Vector3(d.X + a.X, d.Y + a.Y, d.Z - 0.2f);

        if (Framing(ShapeIndex) is { } framing)
        {
            targetCamPosition = framing.pos;
            targetCamSize = framing.camSize;
        }
        if (e.Y <= e.X && isTablet && Handler.MyHandler.Live() is { } h)
            BrushSize_Custom = SwitchToolsSubGrid.PencilSelected ? h.PencilSizeForOutline : h.BrushSizeForOutline;

        if (cam_pos != null && cam_pos.hideFirstSprite && !Handler.AutoFill)
        {
            // The sprites shown from the start leave once they have been coloured over: entries 0
            // and 1 at picture 2 when digitsMoreThanOne is set, otherwise entry 0 at picture 1.
            if (ShapeIndex == 2 && cam_pos.digitsMoreThanOne)
            {
                FadeOutAndHide(0);
                FadeOutAndHide(1);
            }
            else if (ShapeIndex == 1 && !cam_pos.digitsMoreThanOne)
            {
                FadeOutAndHide(0);
            }
        }

        if (cam_pos != null) tabSize /= cam_pos.TabOffSet;
        // Comes after the framing, whose assignment would overwrite the tablet allowance.
        targetCamSize += tabSize;

        if (Handler.AutoFill) AutofadeInCurrentSprite();
        else MoveCameras(0.75f);
    }

    private CameraPosScale? Framing(int index)
    {
        // A missing entry gives null, and callers then keep the previous camera target.
        if (cam_pos != null && index >= 0 && index < cam_pos.PositionAndScale.Length) return cam_pos.PositionAndScale[index];
        Engine.Log.Error($"No camera framing for picture {index}", this);
        return null;
    }

    /// <summary>Zooms and moves the painting camera onto the picture; the fade-in starts when it arrives.</summary>
    private void MoveCameras(float duration)
    {
        if (CurrentCam == null)
        {
            Engine.Log.Error("Camera Not Found: the picture is shown without framing", this);
            // The fade-in has to run even without a camera, because FinishFadeIn is what enables
            // the collider.
            StartRoutine(fadeInCurrentSprite());
            return;
        }
        CurrentCam.DoOrthoSize(targetCamSize, duration);
        CurrentCam.Transform.DoMove(targetCamPosition, duration).OnComplete(() =>
        {
            // The canvas may be destroyed or switched off while the cameras are still moving, and
            // a routine must not start on it then.
            if (!IsDestroyed && SceneObject.ActiveInHierarchy) StartRoutine(fadeInCurrentSprite());
        });
        RefCam.Live()?.Transform.DoMove(targetCamPosition, duration).SetEase(Ease.Linear);
    }

    private IEnumerable<SpriteRenderer> FirstSprites(int entry)
    {
        if (cam_pos == null) yield break;
        // Yields the outline sprite and then the white one, skipping whichever is absent,
        // destroyed or past the end of its list.
        if (entry < cam_pos.Camera_Position.Length && (cam_pos.Camera_Position[entry].Live()?.SceneObject.GetComponent<SpriteRenderer>()).Live() is { } outline)
            yield return outline;
        if (entry < cam_pos.WhiteImagePosition.Length && (cam_pos.WhiteImagePosition[entry].Live()?.SceneObject.GetComponent<SpriteRenderer>()).Live() is { } inner)
            yield return inner;
    }

    private void ShowAtOnce(int entry)
    {
        foreach (var r in FirstSprites(entry))
        {
            r.SceneObject.SetActive(true);
            r.Color = r.Color.WithAlpha(1f);
        }
    }

    private void FadeOutAndHide(int entry)
    {
        foreach (var r in FirstSprites(entry))
        {
            var target = r;
            // Deactivated when the fade ends; doing it at once would cut the fade off.
            target.DoFade(0f, 0.33f).OnComplete(() => target.SceneObject.SetActive(false));
        }
    }

    /// <summary>Slides the animation stage's background into view.</summary>
    public void PlayAnimation()
    {
        if ((Handler.MyHandler.Live()?.AnimationBG).Live() is { } bg) bg.Transform.DoLocalMove(Vector3.Zero, 0.5f);
        else Engine.Log.Warning("No animation background to show", this);
    }
}
