using System.Numerics;
using Rlgl = Raylib_cs.Rlgl;

namespace Pastelo.Runtime.Raylib;

/// <summary>Textured geometry through raylib's batch, in whatever projection the pass set up.</summary>
internal static class GpuDraw
{
    private const int Triangles = 0x0004;
    private const int QuadsMode = 0x0007;

    /// <summary>A textured quad; corners counter-clockwise from (u0, v0), colour multiplied in.</summary>
    public static void Quad(uint texture, Vector2 p00, Vector2 p10, Vector2 p11, Vector2 p01,
        float u0, float v0, float u1, float v1, Color32 c)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Bind(texture, QuadsMode);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(p00.X, p00.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(p10.X, p10.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(p11.X, p11.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(p01.X, p01.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A mesh's triangle list, transformed on the CPU (meshes here are small).</summary>
    public static void Mesh(uint texture, Mesh mesh, in Matrix4x4 toWorld, Color32 c)
    {
        var verts = mesh.Vertices;
        var uv = mesh.Uv;
        var tris = mesh.Triangles;
        bool hasUv = uv.Length == verts.Length;
        Bind(texture, Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(3);
            for (int k = 0; k < 3; k++)
            {
                int idx = tris[i + k];
                if ((uint)idx >= (uint)verts.Length) continue;
                var w = Vector3.Transform(verts[idx], toWorld);
                if (hasUv) Rlgl.TexCoord2f(uv[idx].X, uv[idx].Y);
                else Rlgl.TexCoord2f(0, 0);
                Rlgl.Vertex2f(w.X, w.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A filled disc as a triangle fan of triangles.</summary>
    public static void Disc(Vector2 centre, float radius, Color32 c, int segments = 20)
    {
        Rlgl.CheckRenderBatchLimit(segments * 3);
        Bind(Rlgl.GetTextureIdDefault(), Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        float step = MathF.Tau / segments;
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * step, a1 = a0 + step;
            Rlgl.TexCoord2f(0, 0);
            Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.Vertex2f(centre.X + MathF.Cos(a0) * radius, centre.Y + MathF.Sin(a0) * radius);
            Rlgl.Vertex2f(centre.X + MathF.Cos(a1) * radius, centre.Y + MathF.Sin(a1) * radius);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // rlBegin resets the texture to the default one when the mode changes, so set it on both sides.
    private static void Bind(uint texture, int mode)
    {
        Rlgl.SetTexture(texture);
        Rlgl.Begin(mode);
        Rlgl.SetTexture(texture);
    }

    public static Color32 Tint(Color a, Color b) => new Color(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A).ToColor32();

    /// <summary>Sets an orthographic projection and clears the model-view matrix (flushes what was batched).</summary>
    public static void Projection(double left, double right, double bottom, double top)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(left, right, bottom, top, -1.0, 1.0);
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }
}
