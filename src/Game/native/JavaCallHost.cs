using Tamborin.Engine;

namespace Tamborin;

/// <summary>The toolkit's start-up handshake and activity lifecycle calls; on the desktop they are only logged.</summary>
public sealed class JavaCallHost
{
    public void InitLauncher() => Debug.Log("[Toolkit] InitLauncher");

    public void onPause() => Debug.Log("[Toolkit] onPause");

    public void onResume() => Debug.Log("[Toolkit] onResume");

    public void onDestroy() => Debug.Log("[Toolkit] onDestroy");
}
