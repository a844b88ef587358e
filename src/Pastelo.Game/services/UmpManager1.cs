using Pastelo.Runtime;

namespace Wemble.Pastelo2;

/// <summary>The consent step: nothing is collected or shown to anyone, so there is nothing to ask.</summary>
public sealed class UmpManager1 : Component
{
    public void ConsentCall() => Engine.Log.Info("Consent: nothing is collected or shown, so nothing to ask");
}
