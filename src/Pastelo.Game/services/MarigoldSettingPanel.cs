using Pastelo.Runtime;

namespace Mossbun.Doodlemo;

/// <summary>
/// The parents' panel's start-up step: the frame rate the panel's motion is made for. There is no
/// cross-promotion button: it would advertise to children.
/// </summary>
public sealed class MarigoldSettingPanel : Component
{
    protected override void Start() => Engine.TargetFrameRate = 60;
}
