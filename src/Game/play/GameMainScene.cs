using System.Numerics;
using Tamborin.Engine;

namespace Tamborin;

/// <summary>Root component of the game scene: wires the run together and owns the final fireworks.</summary>
public sealed class GameMainScene : MonoSingleton<GameMainScene>
{
    public MultiPathConnector? connector;
    public List<ParticleSystem> finalEffects = new();

    public GameMainScene() => _isPersistent = false;

    /// <summary>Takes a firework from the pool at the pose and keeps all its particle systems.</summary>
    public void CreateFinalEffect(Vector3 createPos, Quaternion createRot)
    {
        var pool = ObjectPool.Instance;
        var effect = pool?.GetObject(Consts.FinalEffect, createPos, createRot);
        if (effect is null) return;
        finalEffects.AddRange(effect.GetComponentsInChildren<ParticleSystem>(true));
    }
}
