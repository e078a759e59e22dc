namespace Tamborin;

/// <summary>The toolkit's remote-configuration reads, answered from the values the desktop toolkit holds.</summary>
public sealed class RemoteConfigLibrary
{
    public string getString(string key) => DesktopToolkit.Current.GetRemoteString(key);

    public long getLong(string key) => DesktopToolkit.Current.GetRemoteLong(key);

    public bool getBoolean(string key) => DesktopToolkit.Current.GetRemoteBoolean(key);

    public double getDouble(string key) => DesktopToolkit.Current.GetRemoteDouble(key);
}
