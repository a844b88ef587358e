using Pastelo.Runtime;

namespace huevora;

/// <summary>Bound to the end of a hand-hint animation: the hand goes away.</summary>
public sealed class setHandActiveFalse : Component
{
    public void setActiveFalseHand() => SceneObject.SetActive(false);
}
