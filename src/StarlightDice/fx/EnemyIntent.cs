using System.Numerics;
using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Fx;

/// <summary>
/// The sign above an enemy that says what it is about to do. While the enemy acts: the icon of the action it
/// chose, at full strength. Before the enemy turn: the action that scores best against the hero as the board
/// stands (an attack when the hero is in reach, the move that closes in), faded, as a forecast; when two actions
/// tie the coin decides later, so nothing is forecast. The icon's shape says it, not only its colour.
/// </summary>
public sealed class EnemyIntent : Component
{
    public SpriteRenderer? bubble;
    public SpriteRenderer? icon;

    private Enemy? _enemy;
    private GamePos _enemyAt;
    private GamePos _heroAt;
    private int _phase = -1;
    private int _enemies = -1;
    private GameAction? _forecast;
    private Vector3 _rest;

    /// <summary>The action the sign shows now; none when it is hidden.</summary>
    public GameAction? shownAction { get; private set; }

    /// <summary>True while it shows the action being performed rather than a forecast.</summary>
    public bool showsChoice { get; private set; }

    protected override void Awake()
    {
        _enemy = Node.GetComponentInParent<Enemy>();
        _rest = Node.LocalPosition;
    }

    protected override void OnEnable()
    {
        _phase = -1;
        Apply(null, false);
    }

    protected override void LateUpdate()
    {
        if (_enemy is null || !GameManager.HasLiveInstance)
        {
            Show(null, false);
            return;
        }

        var manager = GameManager.Instance;
        if (manager.IsGameOver || manager.IsGameClear || manager.hero is not { hp: > 0 } hero || manager.gameSequence is not { Length: > 0 } sequence)
        {
            Show(null, false);
            return;
        }

        if (_enemy.isActing && _enemy.lastChosenAction is { } chosen)
        {
            Show(chosen, true);
        }
        else if (sequence[manager.sequenceIndex] is GameState_EnemyTurn)
        {
            Show(null, false);
        }
        else
        {
            Show(Forecast(manager, hero), false);
        }

        // a gentle bob, a little livelier while acting
        var bob = MathF.Sin((float)Time.GameTime * (showsChoice ? 7f : 3f)) * 0.025f;
        Node.LocalPosition = _rest + new Vector3(0, bob, 0);
    }

    private GameAction? Forecast(GameManager manager, Hero hero)
    {
        // Scores are worked out again only when something they read has changed.
        if (_phase == manager.sequenceIndex && _enemyAt == _enemy!.currentPos && _heroAt == hero.currentPos && _enemies == manager.enemies.Count)
        {
            return _forecast;
        }

        _phase = manager.sequenceIndex;
        _enemyAt = _enemy!.currentPos;
        _heroAt = hero.currentPos;
        _enemies = manager.enemies.Count;
        _forecast = null;
        var best = -1f;
        var tied = false;
        foreach (var action in _enemy.actions)
        {
            var score = action.GetEnemyActScore(_enemy, hero);
            if (score > best)
            {
                best = score;
                _forecast = action;
                tied = false;
            }
            else if (score == best)
            {
                tied = true;
            }
        }

        if (tied || best <= 0)
        {
            _forecast = null;
        }

        return _forecast;
    }

    private void Show(GameAction? action, bool choice)
    {
        if (!ReferenceEquals(action, shownAction) || choice != showsChoice)
        {
            Apply(action, choice);
        }
    }

    private void Apply(GameAction? action, bool choice)
    {
        shownAction = action;
        showsChoice = choice;
        var alpha = action is null ? 0f : choice ? 1f : 0.7f;
        if (icon is not null)
        {
            icon.Picture = action?.GetActionSprite();
            icon.Color = Color.White.WithAlpha(alpha);
        }

        if (bubble is not null)
        {
            bubble.Color = (choice ? Color.White : Color.FromHex("#D8D4F0")).WithAlpha(alpha);
        }

        Node.LocalScale = new Vector3(choice ? 1.15f : 1f);
    }
}
