namespace Tamborin.Server.Hosting;

/// <summary>
/// The per-installation app secret: made once (GUID form, as the client expects) and kept in the
/// data folder so that the game and its in-process server agree on it across starts.
/// </summary>
internal static class AppSecretStore
{
    public const string FileName = "app_secret";

    public static string LoadOrCreate(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (File.Exists(path))
        {
            var stored = File.ReadAllText(path).Trim();
            if (stored.Length > 0)
                return stored;
        }

        var secret = Guid.NewGuid().ToString("D");
        var temp = path + ".tmp";
        using (var stream = CreateOwnerOnly(temp))
        using (var writer = new StreamWriter(stream))
            writer.Write(secret);
        File.Move(temp, path, overwrite: true);
        return secret;
    }

    private static FileStream CreateOwnerOnly(string path)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        var stream = new FileStream(path, options);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return stream;
    }
}
