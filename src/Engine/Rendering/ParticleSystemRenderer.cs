namespace Tamborin.Engine;

/// <summary>The material a <see cref="ParticleSystem"/> on the same object is drawn with (camera-facing quads).</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    /// <inheritdoc />
    public override Bounds bounds
    {
        get
        {
            var b = new Bounds(transform.position, default);
            if (GetComponent<ParticleSystem>() is not { } ps) return b;
            var buffer = new Particle[ps.particleCount];
            int n = ps.GetParticles(buffer);
            for (int i = 0; i < n; i++) b.Encapsulate(buffer[i].position);
            return b;
        }
    }
}
