namespace StarlightDice.Data;

// The rows of the ten game-data tables. Flat records filled by field name, from CSV sheets and from the
// JSON copies; the field names are the sheets' column headers, so they keep the tables' spelling.

/// <summary>One row of the version table: which sheet holds a table and how new it is.</summary>
public sealed class SpecDataVersion
{
    public string? table_name;
    public string? table_gid;
    public int table_version;

    public SpecDataVersion()
    {
    }

    public SpecDataVersion(SpecDataVersion other)
    {
        table_name = other.table_name;
        table_gid = other.table_gid;
        table_version = other.table_version;
    }
}

public sealed class SpecOption
{
    public string? option_id;
    public string? value;
}

public sealed class SpecLocalize
{
    public string? key;
    public string? kr;
    public string? en;
    public string? jp;
}

public sealed class SpecHero
{
    public int hero_id;
    public string? resource_name;
    public int hp;
    public int atk;

    // Later columns; a sheet without them still loads (the hero gets the warrior's dice and is open from the start).

    /// <summary>Text key of the hero's name.</summary>
    public string? hero_name;

    /// <summary>The three dice: "1,8,2,3,4,5/1,7,6,6,6,6/…", a face as an action id or "id:level".</summary>
    public string? dice;

    /// <summary>The chapter whose clear opens the hero; 0 = open from the start.</summary>
    public int unlock_chapter;

    /// <summary>Dialog group played the first time the hero is chosen; 0 = none.</summary>
    public int intro_dialog;
}

public sealed class SpecAction
{
    public int action_id;
    public string? action_name;

    /// <summary>0: any hero may be offered it; otherwise only the hero with this id.</summary>
    public int action_job;
}

/// <summary>One stage map. The placement texts are parsed by <c>MapData</c>.</summary>
public sealed class SpecMap
{
    public int map_id;
    public int chapter;
    public int map_width;
    public int map_height;
    public int start_position_x;
    public int start_position_y;
    public string? enemy_list;
    public string? obstacle_list;
    public int start_dialog;
    public int end_dialog;
}

public sealed class SpecEnemy
{
    public int enemy_id;
    public string? resource_name;
    public int[]? action_list;
    public int hp;
    public int atk;
}

public sealed class SpecObstacle
{
    public int obstacle_id;
    public string? resource_name;
}

public sealed class SpecChapter : UI.ScrollData
{
    public int chapter_id;
    public string? chapter_name;
    public string? resource_name;
    public int stage_count;
    public int start_dialog;
    public int end_dialog;
}

public sealed class SpecDialog
{
    public int dialog_id;
    public int group;
    public string? character_name;
    public string? character_text_color;
    public string? character_resource;
    public string? cutscene_resource_name;
    public string? dialog;
    public string? background_color;
    public int pos;
}

/// <summary>All ten tables together: the built-in copy, the cache and the live copy have this shape.</summary>
public sealed class SpecData
{
    public SpecDataVersion[] specDataVersion = [];
    public SpecOption[] specOption = [];
    public SpecLocalize[] specLocalize = [];
    public SpecHero[] specHero = [];
    public SpecAction[] specAction = [];
    public SpecMap[] specMap = [];
    public SpecEnemy[] specEnemy = [];
    public SpecObstacle[] specObstacle = [];
    public SpecChapter[] specChapter = [];
    public SpecDialog[] specDialog = [];

    /// <summary>A copy holding the same tables: a download replaces whole tables, never rows inside them.</summary>
    public SpecData ShallowCopy() => (SpecData)MemberwiseClone();

    /// <summary>Puts this copy's tables, the version table included, into <paramref name="target"/>.</summary>
    public void CopyTablesTo(SpecData target)
    {
        target.specDataVersion = specDataVersion;
        foreach (var table in SpecTable.All)
        {
            table.SetRows(target, table.GetRows(this));
        }
    }
}
