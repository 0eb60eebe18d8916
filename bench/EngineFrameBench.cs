/*
 * Benchmarks one headless engine frame over a fixed population of small behaviours that exercise
 * Update, LateUpdate, FixedUpdate and coroutines. Setup builds the objects once and steps past
 * their start-up, Frame then advances the same host by one frame per call, and Cleanup disposes of
 * it. State carries over between calls, so the figures describe a scene that is already running.
 */
using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

/// <summary>
/// One headless frame: 2,000 active behaviours, 500 transforms in a hierarchy, 100 running coroutines.
/// Target: under 0.5 ms and no allocation per frame in steady state.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    EngineHost host = null!;
    string folder = "";

    public sealed class Spinner : Behaviour
    {
        public float speed = 10f;
        /// <summary>
        /// The factor turns degrees into radians, so a speed of 10 is 10 degrees a second, about
        /// 0.17 degrees in a frame of 1/60 s.
        /// </summary>
        protected override void Update() => transform.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, speed * Time.deltaTime * 0.0174533f);
    }

    public sealed class Counter : Behaviour
    {
        public int frames;
        protected override void Update() => frames++;
    }

    public sealed class Follower : Behaviour
    {
        public Transform? target;
        public Vector3 last;
        protected override void LateUpdate()
        {
            if (target is not null) last = target.position;
        }
    }

    public sealed class Physical : Behaviour
    {
        public float acc;
        protected override void FixedUpdate() => acc += Time.deltaTime;
    }

    public sealed class Looper : Behaviour
    {
        /// <summary>
        /// One wait object shared by all loopers, so a timed coroutine creates nothing each time it
        /// yields.
        /// </summary>
        static readonly WaitForSeconds shortWait = new(0.05f);
        public bool timed;
        protected override void Start() => StartCoroutine(timed ? Timed() : EveryFrame());

        IEnumerator EveryFrame()
        {
            while (true) yield return null;
        }

        IEnumerator Timed()
        {
            while (true) yield return shortWait;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        EngineHost.ResetStatics();
        Log.writeToStandardError = false;
        folder = Path.Combine(Path.GetTempPath(), "vexatown-bench-" + Guid.NewGuid().ToString("N"));
        host = new EngineHost(new EngineHostOptions { DataPath = folder });

        // 500 transforms: 50 chains of 10.
        var all = new List<SceneObject>();
        // Each chain starts with a null parent, so its first object is a root and the next nine
        // hang below one another, each 1 unit along its parent's x axis.
        for (int chain = 0; chain < 50; chain++)
        {
            Transform? parent = null;
            for (int depth = 0; depth < 10; depth++)
            {
                var o = new SceneObject("N" + chain + "_" + depth);
                if (parent is not null) o.transform.SetParent(parent, false);
                o.transform.localPosition = new Vector3(1, 0, 0);
                parent = o.transform;
                all.Add(o);
            }
        }

        // 2,000 behaviours, four per object.
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            o.AddComponent<Spinner>();
            o.AddComponent<Counter>();
            // Spreads the targets over other chains: object 0 follows object 9, and object 100
            // follows 709 % 500 = 209. With 500 objects the formula never gives an object itself.
            o.AddComponent<Follower>().target = all[(i * 7 + 9) % all.Count].transform;
            // The first 100 objects run a coroutine, half of them timed and half resuming every
            // frame, and the other 400 get a physics behaviour. Either way an object ends up with
            // four.
            if (i < 100) o.AddComponent<Looper>().timed = i % 2 == 0;
            else o.AddComponent<Physical>();
        }
        host.Step(30);
    }

    [Benchmark]
    public void Frame() => host.Step(1, 1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
