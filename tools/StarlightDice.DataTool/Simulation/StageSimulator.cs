using StarlightDice.Battle;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Audio;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Storage;
using StarlightDice.Player;

namespace StarlightDice.DataTool.Simulation;

/// <summary>
/// Plays one stage with the game's own battle: the real turn loop, enemy choice and actions, on a headless host
/// with units that have no animator (every move and hit ends in the frame it starts) and game time running fast,
/// so a turn takes a handful of frames. The hero starts the stage with full hp. Every battle starts from a fresh
/// host, so a battle depends on its seed alone.
/// </summary>
public static class StageSimulator
{
    /// <summary>A seed for one battle from the run's base seed, the same whatever order or process plays it.</summary>
    public static int SeedFor(int baseSeed, int chapter, int stage, int run)
    {
        unchecked
        {
            var h = (uint)baseSeed * 2654435761u;
            h = (h ^ (uint)chapter) * 2246822519u;
            h = (h ^ (uint)stage) * 3266489917u;
            h = (h ^ (uint)run) * 668265263u;
            return (int)(h ^ (h >> 15)) & int.MaxValue;
        }
    }

    /// <summary>Plays stage <paramref name="stage"/> (from 1) of <paramref name="chapter"/> until it is won, lost or reaches <paramref name="turnCap"/> turns.</summary>
    public static StageRun Play(SpecData spec, int chapter, int stage, HeroPolicy policy, int run, int baseSeed, int turnCap, int? hero = null)
    {
        var damage = new SortedDictionary<int, int>();
        SimulatedBattle? battle = null;
        try
        {
            battle = new SimulatedBattle(spec, chapter, stage, policy, SeedFor(baseSeed, chapter, stage, run), damage, hero: hero);

            var dice = battle.Dice;
            bool? won = null;
            var frameCap = (turnCap + 1) * 64;
            for (var frame = 0; won is null && dice.rollCount <= turnCap && frame < frameCap; frame++)
            {
                battle.Host.Step();
                won = battle.Outcome;
                if (battle.Host.Errors.Count > 0)
                {
                    return new StageRun(chapter, stage, policy, run, StageOutcome.Error, dice.rollCount, HpOf(battle.Manager), damage,
                        battle.Host.Errors[0].Message);
                }
            }

            battle.SettleDamage();
            var outcome = won switch
            {
                true => StageOutcome.Won,
                false => StageOutcome.Lost,
                null => StageOutcome.Capped,
            };
            return new StageRun(chapter, stage, policy, run, outcome, dice.rollCount, HpOf(battle.Manager), damage);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return new StageRun(chapter, stage, policy, run, StageOutcome.Error, 0, 0, damage, $"{e.GetType().Name}: {e.Message}");
        }
        finally
        {
            battle?.Dispose();
        }
    }

    private static int HpOf(GameManager manager) => Math.Max(0, manager.hero?.hp ?? 0);

    internal static void RegisterTemplates(SpecData spec)
    {
        foreach (var hero in spec.specHero)
        {
            if (hero.resource_name is { Length: > 0 } name)
            {
                Resources.RegisterTemplate($"GameBoardObject/Hero/{name}", () =>
                {
                    var node = new Node(name);
                    node.AddComponent<Hero_Warrior>();
                    return node;
                });
            }
        }

        foreach (var enemy in spec.specEnemy)
        {
            if (enemy.resource_name is { Length: > 0 } name)
            {
                Resources.RegisterTemplate($"GameBoardObject/Enemy/{name}", () =>
                {
                    var node = new Node(name);
                    node.AddComponent<Enemy_Slime>();
                    return node;
                });
            }
        }

        foreach (var obstacle in spec.specObstacle)
        {
            if (obstacle.resource_name is { Length: > 0 } name)
            {
                Resources.RegisterTemplate($"GameBoardObject/Obstacle/{name}", () =>
                {
                    var node = new Node(name);
                    node.AddComponent<Obstacle_ThornTrap>().isFilledObject = false;
                    return node;
                });
            }
        }

        foreach (var fx in new[] { "FX/FX_heal", "FX/FX_shield", "FX/FX_clear", "FX/FX_bless", "FX/FX_death" })
        {
            Resources.RegisterTemplate(fx, () => new Node(fx));
        }
    }

    /// <summary>
    /// Whose hits the hero took in each enemy turn. Without animators every enemy acts within the turn's first
    /// frame and none moves after it attacked, so an enemy that chose an attack and stands next to the hero at the
    /// turn's end is one that hit; a shield point takes a whole hit. What no attack explains (traps) counts as 0.
    /// </summary>
    internal sealed class DamageTally(SortedDictionary<int, int> damage)
    {
        private int _hp;
        private int _shield;

        public void Snapshot()
        {
            var hero = GameManager.Instance.GetHero();
            _hp = hero?.hp ?? 0;
            _shield = hero?.shield ?? 0;
        }

        // No enemy acts in the hero's turn: what the hero lost there, a trap took.
        public void OnHeroEnd()
        {
            var lost = _hp - (GameManager.Instance.GetHero()?.hp ?? 0);
            if (lost > 0)
            {
                damage[0] = damage.GetValueOrDefault(0) + lost;
            }

            Snapshot();
        }

        public void OnEnemyEnd()
        {
            var manager = GameManager.Instance;
            if (manager.GetHero() is not { } hero)
            {
                return;
            }

            var lost = _hp - hero.hp;
            var shield = _shield;
            foreach (var enemy in manager.enemies)
            {
                if (lost <= 0)
                {
                    break;
                }

                if (enemy.lastChosenAction is GameAction_Normal_Attack && Adjacent(enemy, hero))
                {
                    if (shield > 0)
                    {
                        shield--;
                        continue;
                    }

                    var hit = Math.Min(lost, enemy.GetAtk());
                    var id = enemy.enemyData?.specID ?? 0;
                    damage[id] = damage.GetValueOrDefault(id) + hit;
                    lost -= hit;
                }
            }

            if (lost > 0)
            {
                damage[0] = damage.GetValueOrDefault(0) + lost;
            }
        }

        private static bool Adjacent(Enemy enemy, Hero hero)
        {
            foreach (var part in enemy.GetRelatedPos_CurrentPos())
            {
                if (Math.Abs(part.x - hero.currentPos.x) + Math.Abs(part.y - hero.currentPos.y) == 1)
                {
                    return true;
                }
            }

            return false;
        }
    }

    internal sealed class SilentAudio : IAudioDevice
    {
        public bool IsAvailable => false;

        public int Play(AudioClip clip, float volume, bool loop) => 0;

        public void Stop(int voice)
        {
        }

        public void Pause(int voice)
        {
        }

        public void Resume(int voice)
        {
        }

        public void SetVolume(int voice, float volume)
        {
        }

        public bool IsPlaying(int voice) => false;

        public void Update()
        {
        }
    }
}
