using System.Numerics;
using Tamborin.Engine;

namespace Tamborin.Engine.Tests.Core;

/// <summary>
/// A frame of play must not allocate once it runs steadily: pooled objects switched on and off, contacts
/// delivered, sound playing. Counted on the stepping thread only, so tests running beside it do not count.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class SteadyFrameAllocationTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    // Takes every block it touches back to the pool, as the game's car does.
    private sealed class Taker : Behaviour
    {
        public int Taken;
        protected internal override void OnTriggerEnter(Collider other)
        {
            Taken++;
            other.transform.parent!.gameObject.SetActive(false);
        }
    }

    // Drives the car forward and puts blocks left behind (or taken) back ahead of it, switched on again;
    // a short sound goes off six times a second, overlapping.
    private sealed class Runner : Behaviour
    {
        public Transform? car;
        public List<GameObject> blocks = new();
        public AudioSource? sounds;
        public AudioClip? hit;
        protected override void Update()
        {
            if (Time.frameCount % 10 == 0) sounds!.PlayOneShot(hit);
            var at = car!.position + new Vector3(0, 0, 0.25f);
            car.position = at;
            for (int i = 0; i < blocks.Count; i++)
            {
                var block = blocks[i];
                if (block.activeSelf && block.transform.position.Z > at.Z - 1f) continue;
                block.transform.position = at + new Vector3(0, 0, 6f + i);
                block.SetActive(true);
            }
        }
    }

    [Fact]
    public void Pooled_objects_contacts_and_sounds_allocate_nothing_frame_after_frame()
    {
        var car = new GameObject("car");
        car.AddComponent<BoxCollider>().size = Vector3.One;
        var taker = car.AddComponent<Taker>();
        var runner = new GameObject("runner").AddComponent<Runner>();
        runner.car = car.transform;
        for (int i = 0; i < 6; i++)
        {
            var block = new GameObject("block");
            var body = new GameObject("Note");
            body.transform.SetParent(block.transform, false);
            body.AddComponent<BoxCollider>().size = Vector3.One;
            new GameObject("decor").transform.SetParent(block.transform, false);
            block.SetActive(false);
            runner.blocks.Add(block);
        }
        var music = new GameObject("music").AddComponent<AudioSource>();
        music.clip = AudioClip.Create("song", 1000 * 600, 1, 1000);
        music.Play();
        runner.sounds = music;
        runner.hit = AudioClip.Create("hit", 250, 1, 1000);

        // Warm up: first calls, pools and lists reach their working size.
        _host.Step(300);
        int takenBefore = taker.Taken;
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Step(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(taker.Taken - takenBefore >= 20, $"only {taker.Taken - takenBefore} contacts in the measured frames");
        Assert.True(music.isPlaying);
        Assert.Equal(0, allocated);
    }
}
