using System.Numerics;

namespace Wemble.Pastelo2;

/// <summary>One camera framing: where the camera stands and its orthographic size.</summary>
[Serializable]
public sealed class CameraPosScale
{
    public Vector3 pos = new(0, 0, -10);
    public float camSize = 6f;
}
