using System.Collections;
using StarlightDice.Engine;

namespace StarlightDice.Shell;

/// <summary>The global routine runner: lives on a persistent object, so its routines run across scene switches.</summary>
public sealed class StaticRoutine : Component
{
    private static StaticRoutine? mInstance;

    static StaticRoutine() => StaticReset.Register(static () => mInstance = null);

    /// <summary>The runner, found or created on demand.</summary>
    public static StaticRoutine instance
    {
        get
        {
            if (IsAlive(mInstance))
            {
                return mInstance!;
            }

            mInstance = SceneManager.FindFirst<StaticRoutine>();
            if (mInstance is null)
            {
                var holder = new Node(nameof(StaticRoutine));
                mInstance = holder.AddComponent<StaticRoutine>();
                holder.HiddenFromListing = true;
                SceneManager.MarkPersistent(holder);
            }

            return mInstance;
        }
    }

    /// <summary>Starts a routine on the global runner.</summary>
    public static void DoRoutine(IEnumerator routine) => instance.StartRoutine(Perform(routine));

    private static IEnumerator Perform(IEnumerator routine)
    {
        yield return routine;
    }

    protected override void Awake()
    {
        if (!IsAlive(mInstance))
        {
            mInstance = this;
            SceneManager.MarkPersistent(Node);
        }
    }

    protected override void OnApplicationQuit() => mInstance = null;
}
