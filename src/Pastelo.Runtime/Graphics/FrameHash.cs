/*
 * Mixes values one after another into 64 bits, so the order of the Add calls matters. Being a
 * mutable struct, it must be passed by ref for a helper's additions to reach the caller.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pastelo.Runtime.Graphics;

/// <summary>A running 64-bit hash of the values that decide a frame's picture.</summary>
internal struct FrameHash
{
    private ulong _h;

    public FrameHash() => _h = 14695981039346656037UL;

    public readonly ulong Value => _h;

    public void Add(ulong v)
    {
        _h ^= v;
        _h *= 1099511628211UL;
        // Multiplication carries changes upwards only; this shift brings high bits back down.
        _h ^= _h >> 29;
    }

    public void Add(long v) => Add(unchecked((ulong)v));
    public void Add(int v) => Add(unchecked((ulong)(uint)v));
    /// <summary>
    /// Hashes the exact bits, so the slightest movement counts.
    /// </summary>
    public void Add(float v) => Add(unchecked((ulong)(uint)BitConverter.SingleToInt32Bits(v)));
    /// <summary>
    /// Uses identity, not contents; bit 40 keeps an object apart from null.
    /// </summary>
    public void Add(object? o) => Add(o is null ? 0UL : (uint)RuntimeHelpers.GetHashCode(o) | (1UL << 40));
    public void Add(Vector2 v) { Add(v.X); Add(v.Y); }
    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
    public void Add(Vector4 v) { Add(v.X); Add(v.Y); Add(v.Z); Add(v.W); }
    public void Add(Color c) { Add(c.R); Add(c.G); Add(c.B); Add(c.A); }

    public void Add(in Matrix4x4 m)
    {
        Add(m.M11); Add(m.M12); Add(m.M13); Add(m.M14);
        Add(m.M21); Add(m.M22); Add(m.M23); Add(m.M24);
        Add(m.M31); Add(m.M32); Add(m.M33); Add(m.M34);
        Add(m.M41); Add(m.M42); Add(m.M43); Add(m.M44);
    }
}
