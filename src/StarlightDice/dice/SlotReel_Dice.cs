using System.Collections;
using System.Numerics;
using StarlightDice.Audio;
using StarlightDice.Engine;
using StarlightDice.Engine.Animation;

namespace StarlightDice.Dice;

/// <summary>
/// A die: <see cref="iconParent"/> carries the cube with the six face icons, and turning it shows a face. A roll
/// plays the "RollDice" state of <see cref="anim"/> (<see cref="DiceRollAnimation"/>), which tumbles the cube and
/// lands it on the rolled face.
/// </summary>
public sealed class SlotReel_Dice : SlotReel
{
    public const string RollTrigger = "RollDice";

    /// <summary>Rotation of <see cref="iconParent"/> (Euler degrees) that shows each face; any other index shows face 0's.</summary>
    public static readonly Vector3[] FaceRotations =
    [
        new(0, 0, 0),
        new(-180, 0, 0),
        new(180, 90, 0),
        new(180, -90, 0),
        new(-90, 0, 0),
        new(90, 0, 0),
    ];

    public Animator? anim;
    public Node? iconParent;

    /// <summary>How high the cube hops while it tumbles, in its parent's units.</summary>
    public float hopHeight = 36f;

    private Quaternion _tumbleFrom = Quaternion.Identity;
    private int _rollCount;
    private bool _landed = true;

    protected override void Awake()
    {
        base.Awake();
        anim ??= GetComponent<Animator>();
    }

    public static Vector3 GetResultRotate(int index) => index >= 0 && index < FaceRotations.Length ? FaceRotations[index] : Vector3.Zero;

    public Vector3 GetResultRotate() => GetResultRotate(resultIndex);

    public override void SetResultIcons()
    {
        if (iconParent is not null)
        {
            iconParent.LocalEulerAngles = GetResultRotate();
        }
    }

    public override IEnumerator SpinRoutine()
    {
        // A locked die does not move; it only snaps to a face forced on it while locked.
        if (isLock)
        {
            SetResultIcons();
            yield break;
        }

        if (anim is null || iconParent is null)
        {
            SetResultIcons();
            yield break;
        }

        StartRollAnimation();
        yield return WaitForEndOfFrame.Instance;
        yield return new WaitForSeconds(anim.GetCurrentStateLength(0));

        // However the animation went, the die ends resting on its face.
        Land();
        iconParent.LocalPosition = new Vector3(0, 0, iconParent.LocalPosition.Z);
    }

    /// <summary>Starts the "RollDice" state from the face shown now toward the face of <see cref="SlotReel.resultIndex"/>.</summary>
    public void StartRollAnimation()
    {
        if (anim is null || iconParent is null)
        {
            return;
        }

        _tumbleFrom = iconParent.LocalRotation;
        _rollCount++;
        _landed = false;
        SoundManager.Instance.PlaySFX(E_SFX.roll_dice);
        anim.SetTrigger(RollTrigger);
    }

    /// <summary>Sorting orders added to the die's renderers while it is held, so it passes over the others.</summary>
    public const int RaisedOrder = 5;

    private bool _raised;

    public override void SetRaised(bool raised)
    {
        if (raised == _raised)
        {
            return;
        }

        _raised = raised;
        var step = raised ? RaisedOrder : -RaisedOrder;
        foreach (var renderer in Node.GetComponentsInChildren<Engine.Rendering.Renderer>(includeInactive: true))
        {
            renderer.SortingOrder += step;
        }

        Node.LocalScale = new Vector3(raised ? 1.08f : 1f);
    }

    /// <summary>The landing point of the roll: from here on the die shows its face.</summary>
    public void Land()
    {
        _landed = true;
        SetResultIcons();
    }

    /// <summary>One frame of the roll at <paramref name="progress"/> (0 … 1 of the state): tumble until the landing, then settle.</summary>
    public void DriveRoll(float progress)
    {
        if (iconParent is null)
        {
            return;
        }

        var p = Math.Clamp(progress, 0f, 1f);
        if (!_landed)
        {
            iconParent.LocalRotation = DiceRollAnimation.Tumble(_tumbleFrom, EulerMath.ToQuaternion(GetResultRotate()), p / DiceRollAnimation.LandAt, Pattern);
        }

        var z = iconParent.LocalPosition.Z;
        iconParent.LocalPosition = new Vector3(0, hopHeight * DiceRollAnimation.Hop(p), z);
    }

    // The tumble's axes vary from roll to roll and die to die without drawing from the game's random source.
    private int Pattern => (_rollCount * 5) + (heroReelDataIndex * 3) + resultIndex;
}
