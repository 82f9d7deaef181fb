/*
 * Moves its node in an endless loop between a rest position and Y + 8, from enable to disable.
 */
using System.Numerics;
using StarlightDice.Engine;

namespace StarlightDice.Screens.Dialog;

/// <summary>The line-complete mark: bobs gently on real time while it is shown.</summary>
public sealed class DialogEndMark : Component
{
    private Vector3 _rest;
    private bool _hasRest;

    protected override void OnEnable()
    {
        if (!_hasRest)
        {
            // Taken only on the first enable; later enables start from this same position.
            _rest = Node.LocalPosition;
            _hasRest = true;
        }

        Node.LocalPosition = _rest;
        Node.DoLocalMoveY(_rest.Y + 8, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
    }

    protected override void OnDisable()
    {
        // Killed first, so the loop cannot move the node off its restored position.
        Node.DoKill();
        if (_hasRest)
        {
            Node.LocalPosition = _rest;
        }
    }
}
