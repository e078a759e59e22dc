using System.Globalization;
using Tamborin.Engine;
using Tamborin.UI;

namespace Tamborin;

/// <summary>
/// The hub's handlers of dropped files. Each file goes to the first handler that accepts its content (audio →
/// import, replay → watch); a file no handler takes, or that cannot be read, is named in a toast. Folders are looked into.
/// </summary>
public static class DropHandlers
{
    public const int HeadLength = 64;
    public const float TipsSeconds = 3f;

    // Per runtime: a handler registered by one runtime (one test's host) is not another's.
    private static readonly RuntimeValue<List<IDropHandler>> _handlers = new(() => [new AudioDropHandler(), new ReplayDropHandler()]);

    public static IReadOnlyList<IDropHandler> All => _handlers.Value;

    /// <summary>Adds a handler after those already there.</summary>
    public static void Register(IDropHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        var handlers = _handlers.Value;
        if (!handlers.Contains(handler)) handlers.Add(handler);
    }

    /// <summary>Hands one drop's files to their handlers; returns the files nobody took.</summary>
    public static IReadOnlyList<string> Dispatch(IReadOnlyList<string> paths) => Dispatch(paths, _handlers.Value);

    /// <summary>The same over a given set of handlers, first come first served.</summary>
    public static IReadOnlyList<string> Dispatch(IReadOnlyList<string> paths, IReadOnlyList<IDropHandler> handlers)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(handlers);
        var taken = new Dictionary<IDropHandler, List<string>>();
        var refused = new List<string>();
        var head = new byte[HeadLength];
        foreach (var path in Expand(paths))
        {
            int read;
            try
            {
                using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                read = file.ReadAtLeast(head, HeadLength, throwOnEndOfStream: false);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning("[Import] cannot read the dropped file " + path + ": " + e.Message);
                UiText.Tips(UiText.Format("import_failed", Path.GetFileName(path), e.Message), TipsSeconds);
                continue;
            }
            var handler = handlers.FirstOrDefault(h => h.Accepts(path, head.AsSpan(0, read)));
            if (handler is null) refused.Add(path);
            else if (taken.TryGetValue(handler, out var list)) list.Add(path);
            else taken[handler] = [path];
        }
        foreach (var (handler, list) in taken) handler.Handle(list);
        if (refused.Count > 0)
        {
            Debug.Log("[Import] dropped files nothing here reads: " + string.Join(", ", refused));
            string names = string.Join(", ", refused.Take(3).Select(Path.GetFileName));
            if (refused.Count > 3) names += ", …";
            UiText.Tips(UiText.Format("drop_unknown", names), TipsSeconds);
        }
        return refused;
    }

    // A dropped folder stands for the files in it (not its subfolders: a drop is a deliberate pick).
    private static IEnumerable<string> Expand(IReadOnlyList<string> paths)
    {
        foreach (var path in paths)
        {
            if (!Directory.Exists(path))
            {
                yield return path;
                continue;
            }
            string[] files;
            try
            {
                files = Directory.GetFiles(path).Order(StringComparer.Ordinal).ToArray();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning("[Import] cannot list the dropped folder " + path + ": " + e.Message);
                continue;
            }
            foreach (var file in files) yield return file;
        }
    }
}
