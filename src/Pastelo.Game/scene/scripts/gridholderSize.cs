using System.Numerics;
using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>The card grid's scale: full size on phone-shaped screens, a little smaller on every other device.</summary>
public sealed class gridholderSize : Component
{
    /// <summary>Phones in the original sense; a desktop counts as "other".</summary>
    public bool isPhone;

    protected override void Start() => Transform.LocalScale = isPhone ? Vector3.One : new Vector3(0.91f, 0.91f, 1f);
}
