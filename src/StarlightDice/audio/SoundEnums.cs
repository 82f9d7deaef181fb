namespace StarlightDice.Audio;

/// <summary>Music, named as its file under Sounds/BGM.</summary>
public enum E_BGM
{
    Null = 0,
    bgm_sample = 1,
    bgm_lobby_1 = 2,
    bgm_game_1 = 3,
}

/// <summary>Sound effects, named as their files under Sounds/SFX; scenes and templates store them as numbers.</summary>
public enum E_SFX
{
    Null = 0,
    sfx_button = 1,
    attack_bat_hero = 2,
    popup_close = 3,
    popup_open = 4,
    roll_dice = 5,
    player_die = 6,
    chapter_success = 7,
    revive = 8,
    slime_die = 9,
    heal = 10,
    player_hit = 11,
    stage_clear = 12,
    text_type = 13,
}
