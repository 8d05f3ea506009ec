using System.Numerics;
using System.Runtime.InteropServices;
using Korvelle.Platform.Physics;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Testing;

namespace Korvelle.Platform.Hosting;

/// <summary>
/// Plays a run's kind of frames once a process, on a low-priority worker of its own, so that the frame loop, the scene,
/// the physics layer and the engine's step are called often enough to be compiled optimised before the player's run
/// needs them: code compiled ahead (or at first call) runs levels 1 to 5 about half again as slowly as the same code
/// once the runtime has recompiled it, and a player waits at home long enough for that to happen beforehand.
/// It plays on a headless host and a temporary data folder of its own (its own scene, physics world, random source,
/// log, services, silent audio), built only of the platform's parts, none of the game's: the game's managers are
/// process-wide singletons, so the run's own behaviours must never be made twice. The one thing it shares with the
/// player's world is the engine's id counter, which only ever grows: the player's objects keep their order among
/// themselves, which is all a run's ids decide.
/// </summary>
public static partial class RunRehearsal
{
    /// <summary>A minute of a run's frames, played as fast as the worker goes; the hot code is recompiled within it.</summary>
    public const int Frames = 3600;

    static int _begun;

    /// <summary>Starts the rehearsal the first time a process asks; later calls do nothing.</summary>
    public static void Begin()
    {
        if (Interlocked.Exchange(ref _begun, 1) == 1) return;
        var worker = new Thread(Play) { IsBackground = true, Name = "run rehearsal", Priority = ThreadPriority.Lowest };
        worker.Start();
    }

    static void Play()
    {
        try
        {
            Yield();
            Play(Frames);
        }
        // Only the player's first levels are slower for it; there is nothing of the player's to mend.
        catch (Exception e)
        {
            Console.Error.WriteLine($"korvelle: the run's rehearsal stopped: {e.Message}");
        }
    }

    /// <summary>What a rehearsal played: its frames, the pieces laid on its way, and the column's boxes still riding at its end.</summary>
    public readonly record struct Played(long frames, int laid, int riding);

    /// <summary>Plays <paramref name="frames"/> frames of the rehearsal on the calling thread.</summary>
    public static Played Play(int frames)
    {
        Stream stream = null!;
        using var rehearsal = new TemporaryHeadlessHost(scene => stream = Build(scene), keepLogLines: false);
        rehearsal.Frames(frames);
        return new Played(rehearsal.host.stats.frames, stream.laid, stream.transform.childCount);
    }

    /// <summary>
    /// A floor, and a column of springed boxes riding under a tower root that moves forward at a run's speed, meeting
    /// loose boxes and triggers laid ahead of it as a level's pieces are and removed once behind it.
    /// </summary>
    static Stream Build(GameScene scene)
    {
        var floor = new SceneObject("floor");
        floor.transform.localPosition = new Vector3(0, -0.5f, 1000);
        floor.AddComponent<BoxCollider>().size = new Vector3(8, 1, 2100);
        scene.Add(floor);
        var tower = scene.Add(new SceneObject("tower"));
        RigidBody? below = null;
        for (int i = 0; i < Column; i++)
        {
            var box = Piece(trigger: false);
            box.transform.localPosition = new Vector3(0, 0.5f + i, 0);
            box.transform.SetParent(tower.transform, keepWorld: false);
            var body = box.GetComponent<RigidBody>()!;
            body.followParent = true;
            if (below != null) box.AddComponent<SpringJoint>().connectedBody = below;
            below = body;
        }
        return tower.AddComponent<Stream>();
    }

    /// <summary>Boxes in the column: a stack of the size a run's first levels carry.</summary>
    public const int Column = 12;
    /// <summary>A run's forward speed, metres a second.</summary>
    const float Speed = 3.2f;

    static SceneObject Piece(bool trigger)
    {
        var o = new SceneObject(trigger ? "trigger" : "box");
        if (!trigger) o.AddComponent<RigidBody>();
        o.AddComponent<BoxCollider>().isTrigger = trigger;
        return o;
    }

    /// <summary>Moves the tower on, lays a piece every few metres ahead of it and removes the ones it has passed.</summary>
    sealed class Stream : Behaviour
    {
        const float Spacing = 3f;
        const float Ahead = 30f;
        static readonly ObjectTemplate LooseBox = new("box", () => Piece(trigger: false));
        static readonly ObjectTemplate Trigger = new("trigger", () => Piece(trigger: true));
        readonly Queue<SceneObject> _laid = new();
        float _next = 6f;

        public int laid { get; private set; }

        public override void Update()
        {
            transform.position += new Vector3(0, 0, Speed * time.deltaTime);
            float z = transform.position.Z;
            for (; _next < z + Ahead; _next += Spacing)
            {
                float x = (_next % 9f) - 3f;
                laid++;
                _laid.Enqueue(Instantiate((int)(_next / Spacing) % 2 == 0 ? LooseBox : Trigger, new Vector3(x, 0.5f, _next), Quaternion.Identity));
            }
            while (_laid.TryPeek(out var piece) && piece.transform.position.Z < z - 5f) scene!.Destroy(_laid.Dequeue());
        }
    }

    /// <summary>
    /// Lowers the calling thread's priority where the runtime does not (on Linux it leaves threads' priorities alone):
    /// a player's machine with few cores gives the rehearsal only what the game's own threads leave.
    /// </summary>
    static void Yield()
    {
        if (OperatingSystem.IsLinux()) _ = setpriority(0, gettid(), 19);
    }

    [LibraryImport("libc")]
    private static partial int gettid();

    [LibraryImport("libc")]
    private static partial int setpriority(int which, int who, int priority);
}
