using System.Diagnostics;
using Engine;
using Engine.Animation;
using Game;

namespace Bench;

/// <summary>
/// The characters' animator on 30 humanoid figures, half walking and half standing, with a wave or a
/// hop started now and then: the animators' update per frame beside the floor of writing the same
/// channels by hand (each curve evaluated and put on a transform found beforehand), in alternating
/// blocks of one run, with the channels written and the bytes allocated per frame.
/// Run: dotnet run -c Release --project bench -- animator
/// </summary>
public static class AnimatorBench
{
    const int FIGURES = 30, FRAMES = 400, ROUNDS = 11;
    const float DT = 0.02f;

    public static void Probe()
    {
        EngineHost.ResetStatics();
        Log.writeToStandardError = false;
        using var host = new EngineHost(new EngineHostOptions());
        var controller = PlayerAnimations.Controller;
        var animators = new Animator[FIGURES];
        for (int i = 0; i < FIGURES; i++)
        {
            var root = new SceneObject("Figure" + i);
            HumanoidRig.Build(root.transform, PlayerSkinContent.HEIGHT);
            foreach (var eye in new[] { PlayerSkinContent.EYE_L, PlayerSkinContent.EYE_R })
            {
                int slash = eye.LastIndexOf('/');
                new SceneObject(eye[(slash + 1)..]).transform.SetParent(root.transform.Find(eye[..slash]), false);
            }
            animators[i] = root.AddComponent<Animator>();
            animators[i].runtimeAnimatorController = controller;
        }
        host.Step(2, DT);
        var floor = Floor(animators, controller);

        int frame = 0;
        long channels = 0;
        var curvesOf = CurvesByState(controller);
        var animated = new List<double>();
        var byHand = new List<double>();
        double animatedBytes = 0, byHandBytes = 0;
        for (int i = 0; i < 3 * FRAMES; i++) Frame(animators, null, frame++, ref channels);
        for (int r = 0; r < ROUNDS; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            var clock = Stopwatch.StartNew();
            for (int f = 0; f < FRAMES; f++) Frame(animators, null, frame++, ref channels);
            animated.Add(clock.Elapsed.TotalMilliseconds * 1000 / FRAMES);
            animatedBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)FRAMES;

            before = GC.GetAllocatedBytesForCurrentThread();
            clock.Restart();
            for (int f = 0; f < FRAMES; f++) floor(f * DT);
            byHand.Add(clock.Elapsed.TotalMilliseconds * 1000 / FRAMES);
            byHandBytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)FRAMES;
        }
        // Counted apart from the timed blocks: a cycle of the same frames.
        for (int f = 0; f < 6 * FRAMES; f++) Frame(animators, curvesOf, frame++, ref channels);
        animated.Sort();
        byHand.Sort();
        double a = animated[ROUNDS / 2], h = byHand[ROUNDS / 2];
        Console.WriteLine(FormattableString.Invariant(
            $"{FIGURES} character animators: {a:F1} us a frame; the same channels written by hand: {h:F1} us; ratio {a / h:F2} (medians of {ROUNDS} alternating blocks of {FRAMES})"));
        Console.WriteLine(FormattableString.Invariant(
            $"channels sampled {channels / (6.0 * FRAMES):F0} a frame; {animatedBytes:F1} B a frame animated, {byHandBytes:F1} B by hand"));
    }

    /// <summary>Half the figures walk; every 120 frames one of them waves (a bool held 60 frames) and another hops (a trigger).</summary>
    static void Frame(Animator[] animators, Dictionary<(int layer, int state), int>? curvesOf, int frame, ref long channels)
    {
        for (int i = 0; i < animators.Length; i++)
        {
            var animator = animators[i];
            bool walking = (i + frame / 200) % 2 == 0;
            animator.SetFloat(PlayerController.SPEED, walking ? 1f : 0f);
            int phase = (frame + i * 4) % 120;
            if (phase == 0) animator.SetBool(PlayerAnimations.WAVING, true);
            else if (phase == 60) animator.SetBool(PlayerAnimations.WAVING, false);
            if ((frame + i * 7) % 240 == 0) animator.SetTrigger(PlayerAnimations.QUICK_JUMP);
            animator.Update(DT);
            if (curvesOf == null) continue;
            for (int layer = 0; layer < animator.layerCount; layer++)
            {
                channels += curvesOf[(layer, animator.GetCurrentAnimatorStateInfo(layer).shortNameHash)];
                if (animator.IsInTransition(layer)) channels += curvesOf[(layer, animator.GetNextAnimatorStateInfo(layer).shortNameHash)];
            }
        }
    }

    static Dictionary<(int layer, int state), int> CurvesByState(AnimatorController controller)
    {
        var map = new Dictionary<(int layer, int state), int>();
        for (int layer = 0; layer < controller.layers.Count; layer++)
            foreach (var s in controller.layers[layer].stateMachine.states) map[(layer, s.nameHash)] = s.motion == null ? 0 : s.motion.Curves.Count;
        return map;
    }

    /// <summary>The walk and the blink written straight to the bones, each transform value once: what any animator must at least do.</summary>
    static Action<float> Floor(Animator[] animators, AnimatorController controller)
    {
        var walk = controller.layers[0].stateMachine.states.First(s => s.name == PlayerController.WALK_STATE).motion!;
        var blink = controller.layers[1].stateMachine.states[0].motion!;
        var groups = walk.Curves.Concat(blink.Curves)
            .GroupBy(c => (c.path, prop: c.property[..c.property.LastIndexOf('.')]))
            .ToArray();
        var targets = new List<(Transform t, int kind, AnimationCurve?[] axes)>();
        foreach (var animator in animators)
            foreach (var g in groups)
            {
                var axes = new AnimationCurve?[3];
                foreach (var c in g) axes[c.property[^1] - 'x'] = c.curve;
                int kind = g.Key.prop == "localPosition" ? 0 : g.Key.prop == "localEulerAngles" ? 1 : 2;
                targets.Add((animator.transform.Find(g.Key.path)!, kind, axes));
            }
        var all = targets.ToArray();
        return time =>
        {
            float local = time % walk.length;
            for (int i = 0; i < all.Length; i++)
            {
                var (t, kind, axes) = all[i];
                var v = kind == 0 ? t.localPosition : kind == 1 ? System.Numerics.Vector3.Zero : t.localScale;
                for (int a = 0; a < 3; a++) if (axes[a] != null) v[a] = axes[a]!.Evaluate(local);
                if (kind == 0) t.localPosition = v;
                else if (kind == 1) t.localRotation = Mathx.Euler(v);
                else t.localScale = v;
            }
        };
    }
}
