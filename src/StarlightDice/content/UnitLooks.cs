using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Animation;
using StarlightDice.Engine.Rendering;
using StarlightDice.Fx;

namespace StarlightDice.Content;

/// <summary>
/// The drawn parts of a board unit's template: the animated body (an animator posing a <see cref="UnitRig"/>)
/// with its sprite and ground shadow, and the little signs above it (the hero's action icon, an enemy's intent).
/// Sizes are world units; a cell is 0.75.
/// </summary>
public static class UnitLooks
{
    /// <summary>Sorting orders on the battle camera: cells under shadows under traps under units under effects.</summary>
    public const int CellOrder = -20;
    public const int WarningOrder = -19;
    public const int TrapOrder = -8;
    public const int ShadowOrder = -6;
    public const int UnitOrder = 0;
    public const int SignOrder = 20;

    /// <summary>The frame files of a unit, by <see cref="UnitFrame"/>.</summary>
    private static readonly string[] FrameFiles = ["idle", "attack", "hurt", "flash", "down", "cheer"];

    /// <summary>Trap frames: at rest, striking (spikes out) and its flash.</summary>
    private static readonly (UnitFrame Frame, string File)[] TrapFrames = [(UnitFrame.Idle, "idle"), (UnitFrame.Attack, "strike"), (UnitFrame.Flash, "flash")];

    public const float UnitSize = 0.95f;

    /// <summary>
    /// The animated body of a hero or slime: node "Body" (animator and rig; the node the battle mirrors) holding
    /// the shadow and the sprite, whose pivot is at the figure's feet a little above the cell's lower edge.
    /// <paramref name="faceLeft"/> starts it mirrored (slimes look toward the hero, who mostly starts on their left).
    /// </summary>
    public static Animator AddBody(Node root, string resource, bool faceLeft)
    {
        var body = new Node("Body", root) { LocalScale = new Vector3(faceLeft ? -1 : 1, 1, 1) };
        var rig = body.AddComponent<UnitRig>();
        for (var i = 0; i < FrameFiles.Length; i++)
        {
            rig.frames[i] = Resources.Load<Picture>($"Units/{resource}/{FrameFiles[i]}");
        }

        rig.restPosition = new Vector3(0, -0.3f, 0);
        var shadowNode = new Node("Shadow", body) { LocalPosition = rig.restPosition };
        rig.shadow = shadowNode.AddComponent<SpriteRenderer>();
        rig.shadow.Picture = Resources.Load<Picture>("Particles/glow");
        rig.shadow.Color = Color.Black.WithAlpha(0.45f);
        rig.shadow.Size = rig.shadowSize;
        rig.shadow.SortingOrder = ShadowOrder;

        var spriteNode = new Node("Sprite", body) { LocalPosition = rig.restPosition };
        rig.body = spriteNode.AddComponent<SpriteRenderer>();
        rig.body.Picture = rig.GetFrame(UnitFrame.Idle);
        rig.body.Size = new Vector2(UnitSize);
        // The figures stand on the lowest eighth of their 128-pixel frames.
        rig.body.Pivot = new Vector2(0.5f, 14f / 128f);
        rig.body.SortingOrder = UnitOrder;

        var animator = body.AddComponent<Animator>();
        animator.Controller = UnitAnimations.Unit;
        body.AddComponent<AttackAim>();
        return animator;
    }

    /// <summary>The thorn trap's body: flush with the cell, under the units, no shadow.</summary>
    public static Animator AddTrapBody(Node root, string resource)
    {
        var body = new Node("Body", root);
        var rig = body.AddComponent<UnitRig>();
        foreach (var (frame, file) in TrapFrames)
        {
            rig.frames[(int)frame] = Resources.Load<Picture>($"Units/{resource}/{file}");
        }

        var spriteNode = new Node("Sprite", body);
        rig.body = spriteNode.AddComponent<SpriteRenderer>();
        rig.body.Picture = rig.GetFrame(UnitFrame.Idle);
        rig.body.Size = new Vector2(0.66f);
        rig.body.SortingOrder = TrapOrder;

        var animator = body.AddComponent<Animator>();
        animator.Controller = UnitAnimations.Trap;
        return animator;
    }

    /// <summary>
    /// A sign at an upper corner of the unit's own cell (so it never covers the unit on the cell above), not
    /// mirrored with the body: a bubble behind an icon.
    /// </summary>
    public static (Node Sign, SpriteRenderer Bubble, SpriteRenderer Icon) AddSign(Node root, string name, Vector2 at, float iconSize, string? bubble)
    {
        var sign = new Node(name, root) { LocalPosition = new Vector3(at, -0.05f) };
        var bubbleNode = new Node("Bubble", sign);
        var back = bubbleNode.AddComponent<SpriteRenderer>();
        back.Picture = bubble is null ? null : Resources.Load<Picture>(bubble);
        back.Size = new Vector2(iconSize * 1.35f, iconSize * 1.35f * 72f / 64f);
        back.Pivot = new Vector2(0.5f, 0.42f);
        back.SortingOrder = SignOrder;
        var iconNode = new Node("Icon", sign);
        var icon = iconNode.AddComponent<SpriteRenderer>();
        icon.Size = new Vector2(iconSize);
        icon.SortingOrder = SignOrder + 1;
        return (sign, back, icon);
    }
}
