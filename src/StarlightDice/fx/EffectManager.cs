using System.Collections;
using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Rendering;
using StarlightDice.Shell;

namespace StarlightDice.Fx;

/// <summary>
/// Flies effect objects across the screen: each <see cref="PlayEffect"/> takes a clone of the template from the
/// pool under <see cref="effectParent"/>, moves it along a Catmull-Rom curve through viewport points of
/// <see cref="effectCamera"/> (at the parent's depth), runs the callback when it arrives and hands it back to the
/// pool after the destroy delay. Several may fly at once.
/// </summary>
public sealed class EffectManager : ComponentSingleton<EffectManager>
{
    /// <summary>Effects are placed under it; its world z is the depth of every path.</summary>
    public Node? effectParent;

    /// <summary>The camera whose viewport the paths are given in.</summary>
    public Camera? effectCamera;

    /// <summary>
    /// Flies a clone of <paramref name="effectObject"/> through <paramref name="effectPath"/> (viewport points,
    /// x and y 0–1) over <paramref name="duration"/> seconds, after <paramref name="delay"/> seconds; calls
    /// <paramref name="callback"/> on arrival and returns the clone to the pool <paramref name="destroyDelay"/>
    /// seconds later.
    /// </summary>
    public void PlayEffect(Node? effectObject, Vector3[] effectPath, float duration, float delay = 0f, float destroyDelay = 0f,
        Ease easeType = Ease.OutCubic, Action? callback = null)
        => StartRoutine(PlayEffectRoutine(effectObject, effectPath, duration, delay, destroyDelay, easeType, callback));

    private IEnumerator PlayEffectRoutine(Node? effectObject, Vector3[] effectPath, float duration, float delay, float destroyDelay,
        Ease easeType, Action? callback)
    {
        if (delay > 0)
        {
            yield return new WaitForSeconds(delay);
        }

        // Checked before anything leaves the pool, so a bad call cannot strand a clone.
        if (effectObject is null || effectObject.IsDestroyed)
        {
            Log.Warning("EffectManager: no effect template to play; the effect is skipped.");
            yield break;
        }

        var camera = effectCamera is { IsDestroyed: false } c ? c : Camera.Main;
        if (camera is null || effectPath is not { Length: > 0 })
        {
            Log.Warning($"EffectManager: '{effectObject.Name}' has {(camera is null ? "no camera" : "no path")} to fly along; skipped.");
            yield break;
        }

        var parent = effectParent is { IsDestroyed: false } p ? p : null;
        var pool = ObjectGenerator.Instance;
        var effect = pool.GenerateObject(effectObject, parent);
        if (effect is null)
        {
            yield break;
        }

        var depth = parent?.Position.Z ?? 0f;
        var path = new Vector3[effectPath.Length];
        for (var i = 0; i < path.Length; i++)
        {
            path[i] = camera.ViewportToWorldPoint(effectPath[i]) with { Z = depth };
        }

        effect.Position = path[0];
        var flight = effect.DoPath(path, duration, resolution: 10).SetEase(easeType);
        while (flight.IsActive && !effect.IsDestroyed)
        {
            yield return null;
        }

        if (callback is not null)
        {
            try
            {
                callback();
            }
            catch (Exception ex)
            {
                Log.Error($"EffectManager: the arrival callback of '{effectObject.Name}' threw.", ex);
            }
        }

        if (destroyDelay > 0)
        {
            yield return new WaitForSeconds(destroyDelay);
        }

        // A scene switch may have taken it back already.
        if (pool.currentActivatedObjects.Contains(effect))
        {
            pool.UnActiveObject(effect);
        }
    }
}
