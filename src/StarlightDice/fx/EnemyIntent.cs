using System.Numerics;
using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Fx;

/// <summary>
/// The sign above an enemy that says what it is about to do, opaque and bright on every enemy that will act this
/// turn. While the enemy acts: the action it chose, a little larger. Before that (in the slot and hero turns, and in
/// the enemy turn until its own go): the action that scores best against the hero as the board stands. When actions
/// tie the coin decides at its go, so the sign turns through the tied ones. The icon's shape says it, not only its
/// colour; the battle HUD writes an attack's damage beside it.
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
    private readonly List<GameAction> _tied = [];
    private bool _actedThisPhase;
    private bool _wasActing;
    private int _actedPhase = -1;
    private Vector3 _rest;

    /// <summary>Game seconds each of tied actions is shown for.</summary>
    public const float TieSeconds = 0.9f;

    /// <summary>The actions that tie for the best score now (empty when one leads).</summary>
    public IReadOnlyList<GameAction> tiedActions => _tied;

    /// <summary>The sign of <paramref name="unit"/> (an enemy's), found without allocating.</summary>
    public static EnemyIntent? Of(GameUnit unit) => unit.Node.GetComponentInChildren<EnemyIntent>(includeInactive: true);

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

        // An enemy that has had its go this enemy turn says nothing more until the next turn.
        if (_actedPhase != manager.sequenceIndex)
        {
            _actedPhase = manager.sequenceIndex;
            _actedThisPhase = false;
        }

        if (_wasActing && !_enemy.isActing)
        {
            _actedThisPhase = true;
        }

        _wasActing = _enemy.isActing;
        if (_enemy.isActing && _enemy.lastChosenAction is { } chosen)
        {
            Show(chosen, true);
        }
        else if (_actedThisPhase && sequence[manager.sequenceIndex] is GameState_EnemyTurn)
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
            return Current();
        }

        _phase = manager.sequenceIndex;
        _enemyAt = _enemy!.currentPos;
        _heroAt = hero.currentPos;
        _enemies = manager.enemies.Count;
        _forecast = null;
        _tied.Clear();
        var best = -1f;
        foreach (var action in _enemy.actions)
        {
            var score = action.GetEnemyActScore(_enemy, hero);
            if (score > best)
            {
                best = score;
                _forecast = action;
                _tied.Clear();
                _tied.Add(action);
            }
            else if (score == best)
            {
                _tied.Add(action);
            }
        }

        if (_tied.Count == 1)
        {
            _tied.Clear();
        }

        return Current();
    }

    // One of the tied actions in turn, else the one that leads.
    private GameAction? Current()
    {
        if (_tied.Count == 0)
        {
            return _forecast;
        }

        var turn = (int)(Time.GameTime / TieSeconds);
        return _tied[turn % _tied.Count];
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
        var alpha = action is null ? 0f : 1f;
        if (icon is not null)
        {
            icon.Picture = action?.GetActionSprite();
            icon.Color = Color.White.WithAlpha(alpha);
        }

        if (bubble is not null)
        {
            bubble.Color = Color.White.WithAlpha(alpha);
        }

        Node.LocalScale = new Vector3(choice ? 1.15f : 1f);
    }
}
