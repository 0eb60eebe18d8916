using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// Messages from the native side: (object name, method, text), sent from any thread and delivered
/// on the main thread at the start of the next frame through <see cref="SceneObject.Find"/> and
/// <see cref="SceneObject.SendMessage"/>.
/// </summary>
public static class NativeMessages
{
    static readonly ConcurrentQueue<(string obj, string method, string text)> queue = new();

    public static void Send(string objectName, string method, string text) => queue.Enqueue((objectName ?? "", method ?? "", text ?? ""));

    internal static void Deliver()
    {
        int n = queue.Count;
        while (n-- > 0 && queue.TryDequeue(out var m))
        {
            var target = SceneObject.Find(m.obj);
            if (target == null) { Log.Warning("NativeMessages: no object named \"" + m.obj + "\" for " + m.method); continue; }
            target!.SendMessage(m.method, m.text);
        }
    }

    internal static void Reset() => queue.Clear();
}
