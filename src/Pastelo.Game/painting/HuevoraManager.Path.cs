using System.Collections;
using System.Numerics;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>The outline path of the current picture: silhouette, fitted polygon, closed loop of world points.</summary>
public partial class HuevoraManager
{
    private const int MinWhitePixels = 100;
    private const byte OpaqueAlpha = 100;

    private Texture2D? _silhouette;
    private Sprite? _silhouetteSprite;

    /// <summary>Builds the silhouette of the current picture and its collider, and 0.1 s later the path.</summary>
    public void CalculatePathOfShape()
    {
        if (objToFollow == null)
        {
            Engine.Log.Warning("No object to carry the outline path", this);
            return;
        }
        var holder = objToFollow;
        if (RefCam != null) holder.Transform.Position = RefCam.Transform.Position;
        var renderer = holder.GetComponent<SpriteRenderer>();
        if (renderer == null) renderer = holder.AddComponent<SpriteRenderer>();
        renderer.Sprite = null;
        var old = holder.GetComponent<PolygonCollider2D>();
        if (old == null) Engine.Log.Info("collider does not exist", this);
        else Engine.Destroy(old);

        var picture = IsOutline ? (ShapeIndex >= 0 && ShapeIndex < images.Length ? images[ShapeIndex] : null) : White_image;
        if (picture == null)
        {
            Engine.Log.Warning("No picture to build the outline path from", this);
            return;
        }
        ReleaseSilhouette();
        _silhouette = Silhouette(picture);
        var z = holder.Transform.Position.Z;
        holder.Transform.Position = new Vector3(currentAttachmentPos.X, currentAttachmentPos.Y, z);
        _silhouetteSprite = Sprite.Create(_silhouette, new RectF(0, 0, _silhouette.Width, _silhouette.Height), new Vector2(0.5f, 0.5f));
        renderer.Sprite = _silhouetteSprite;
        // Only a shape to follow: it is never drawn.
        renderer.Enabled = false;
        var collider = holder.AddComponent<PolygonCollider2D>();
        collider.Enabled = false;
        StartRoutine(WaitWhile(() => BuildPath(collider)));
    }

    /// <summary>White pixels as they are; every other pixel transparent. Without white, the opaque pixels.</summary>
    public static Texture2D Silhouette(Texture2D picture)
    {
        var t = new Texture2D(picture.Width, picture.Height, picture.Name + "_Silhouette");
        var src = picture.GetRawTextureData();
        var dst = t.GetRawTextureData();
        int white = 0;
        for (int o = 0; o < src.Length; o += 4)
        {
            bool isWhite = src[o] == 255 && src[o + 1] == 255 && src[o + 2] == 255;
            dst[o] = src[o];
            dst[o + 1] = src[o + 1];
            dst[o + 2] = src[o + 2];
            dst[o + 3] = isWhite ? src[o + 3] : (byte)0;
            if (isWhite) white++;
        }
        if (white < MinWhitePixels)
            for (int o = 0; o < src.Length; o += 4) dst[o + 3] = src[o + 3] >= OpaqueAlpha ? src[o + 3] : (byte)0;
        t.Apply();
        return t;
    }

    private void ReleaseSilhouette()
    {
        if (_silhouetteSprite != null) Engine.Destroy(_silhouetteSprite);
        if (_silhouette != null) Engine.Destroy(_silhouette);
        _silhouetteSprite = null;
        _silhouette = null;
    }

    public IEnumerator WaitWhile(Action? callback)
    {
        yield return new WaitForSeconds(0.1f);
        callback?.Invoke();
    }

    private void BuildPath(PolygonCollider2D? collider)
    {
        if (collider == null && objToFollow != null) collider = objToFollow.GetComponent<PolygonCollider2D>();
        if (collider == null || collider.pathCount == 0 || objToFollow == null)
        {
            Engine.Log.Warning("The outline has no shape to follow", this);
            return;
        }
        path = BuildLoop(collider.GetPath(0), objToFollow.Transform.Position);
        if (Handler.MyHandler != null) Handler.MyHandler.timeWithoutTouch = -2;
        RealtimeWithoutTouch = -2;
    }

    /// <summary>The boundary of the triangulated polygon as a closed loop of world points at z −1; none below three points.</summary>
    public static Vector3[] BuildLoop(Vector2[] q, Vector3 origin)
    {
        if (q.Length < 3) return [];
        var indices = new Triangulator(q).Triangulate();
        var edges = EdgeHelpers.SortEdges(EdgeHelpers.FindBoundary(EdgeHelpers.GetEdges(indices)));
        if (edges.Count == 0) return [];
        var loop = new Vector3[edges.Count + 1];
        for (int i = 0; i < edges.Count; i++)
        {
            var p = q[edges[i].v1];
            loop[i] = new Vector3(origin.X + p.X, origin.Y + p.Y, -1);
        }
        loop[^1] = loop[0];
        return loop;
    }

    protected override void OnDestroy()
    {
        ReleaseSilhouette();
        // Leaving the scene (or the game) finishes this canvas's saves first: nothing painted is lost or read stale.
        PasteloGame.State.LayerWrites.WaitAll();
    }
}
