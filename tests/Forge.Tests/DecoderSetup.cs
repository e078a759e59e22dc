using System.Runtime.CompilerServices;
using Tamborin.Forge.Audio;

namespace Tamborin.Forge.Tests;

/// <summary>The tests decode Ogg and MP3 the way Forge does.</summary>
internal static class DecoderSetup
{
    [ModuleInitializer]
    internal static void Install() => EngineDecoding.Install();
}
