namespace Wemble.Pastelo2;

/// <summary>The layer record of a painted picture, as stored in its ".dat" file.</summary>
public sealed class SaveData
{
    public string path = "";
    public byte[] savedPixels = [];
    public byte[] savedPixelsOnlyDrawn = [];
    public byte[] mtexture = [];
    public float targetCamPositionX;
    public float targetCamPositionY;
    public float targetCamPositionZ;
    public float targetCamSize;

    /// <summary>The PNG bytes of the paint-only layer.</summary>
    public byte[] texture
    {
        get => mtexture;
        set => mtexture = value;
    }

    /// <summary>Reads a layer file; null (with a log line) when it is missing, truncated or not a layer record.</summary>
    public static SaveData? TryLoad(string file, Pastelo.Runtime.Log log) =>
        throw new NotImplementedException("not built yet: layer file reader");
}
