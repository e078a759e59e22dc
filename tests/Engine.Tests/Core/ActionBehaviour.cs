using System.Collections;
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.Core;

/// <summary>A behaviour whose Update runs a settable action; hosts routines for tests.</summary>
public class ActionBehaviour : Behaviour
{
    public Action? OnUpdate { get; set; }

    protected override void Update() => OnUpdate?.Invoke();

    public Coroutine Run(IEnumerator routine) => StartCoroutine(routine);
}
