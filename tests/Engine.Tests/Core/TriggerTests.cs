/*
 * Checks when overlapping colliders raise OnTriggerEnter, and which objects hear it. The scene
 * tests place colliders, step the host so that contacts are looked for, and then read the names a
 * Listener has recorded. The oriented box test calls TriggerSystem.BoxBox directly and needs no
 * scene objects.
 */
using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.Core;

public sealed class TriggerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Listener : Behaviour
    {
        public List<string> Hits { get; } = new();
        protected internal override void OnTriggerEnter(Collider other) => Hits.Add(other.gameObject.name);
    }

    private static GameObject Box(string name, Vector3 at, Vector3 size, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        // Set after parenting, so the given point is a world position whatever the parent's pose.
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    [Fact]
    public void AnOverlapFiresOnceWhenItBeginsAndAgainAfterSeparating()
    {
        var car = Box("car", Vector3.Zero, Vector3.One);
        var listener = car.AddComponent<Listener>();
        var block = new GameObject("block");
        // The recorded name must be that of the object holding the collider, not of its parent
        // block.
        Box("Note", new Vector3(0, 0, 5), Vector3.One, block.transform);
        _host.Step();
        Assert.Empty(listener.Hits);

        // Unit boxes centred at 4.5 and 5 overlap by half a unit. Three steps in contact must
        // still give a single hit.
        car.transform.position = new Vector3(0, 0, 4.5f);
        _host.Step(3);
        Assert.Equal(["Note"], listener.Hits);

        car.transform.position = new Vector3(0, 0, 10);
        // This step while apart lets the contact end; without it, the move back would look like
        // one unbroken overlap.
        _host.Step();
        car.transform.position = new Vector3(0, 0, 5);
        _host.Step();
        Assert.Equal(["Note", "Note"], listener.Hits);
    }

    [Fact]
    public void ListenersOnParentsHearTheirChildrenContacts()
    {
        var car = new GameObject("car");
        var listener = car.AddComponent<Listener>();
        Box("carBox", Vector3.Zero, Vector3.One, car.transform);
        Box("Obstacle", new Vector3(0.5f, 0, 0), Vector3.One);
        _host.Step();
        Assert.Equal(["Obstacle"], listener.Hits);
    }

    [Theory]
    [InlineData(0f, 1.05f, false)]   // axis-aligned, just apart
    [InlineData(45f, 1.05f, true)]   // turned 45°: its corner reaches out to ~1.21
    [InlineData(45f, 1.25f, false)]
    public void OrientedBoxesUseTheirRotation(float yaw, float distance, bool expected)
    {
        // The last argument is half the size. Unturned boxes reach 0.5 + 0.5 = 1.0, short of 1.05;
        // a 45° turn makes that 0.5 + 0.707.
        var a = new OrientedBox(Vector3.Zero, Quaternion.Identity, new Vector3(0.5f));
        var b = new OrientedBox(new Vector3(distance, 0, 0), Mathf.Euler(0, yaw, 0), new Vector3(0.5f));
        Assert.Equal(expected, TriggerSystem.BoxBox(a, b));
    }

    [Fact]
    public void SpheresAgainstBoxesAndDisabledCollidersAreIgnored()
    {
        var car = new GameObject("car");
        var listener = car.AddComponent<Listener>();
        car.AddComponent<SphereCollider>().radius = 0.5f;
        var coin = Box("Coin", new Vector3(0, 0, 0.9f), Vector3.One);
        // The sphere ends at 0.5 and the box starts at 0.4, so they do overlap and the disabled
        // flag alone keeps them quiet. Enabling it later, with nothing moved, must count as a new
        // contact.
        coin.GetComponent<BoxCollider>()!.enabled = false;
        _host.Step();
        Assert.Empty(listener.Hits);
        coin.GetComponent<BoxCollider>()!.enabled = true;
        _host.Step();
        Assert.Equal(["Coin"], listener.Hits);
    }
}
