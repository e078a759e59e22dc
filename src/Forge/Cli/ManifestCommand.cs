using Tamborin.Forge.Pipeline;

namespace Tamborin.Forge.Cli;

/// <summary>"manifest [--content content]": writes the served content's manifest again (the build writes it too).</summary>
internal static class ManifestCommand
{
    public static int Run(CommandLine cl, TextWriter output)
    {
        var content = cl.Get("content", "content");
        if (!Directory.Exists(content)) throw new DirectoryNotFoundException($"Content folder not found: {content}");
        int files = ContentManifestWriter.Write(content);
        output.WriteLine($"[Forge] manifest: {files} served files in {ContentManifestWriter.PathIn(content)}");
        return 0;
    }
}
