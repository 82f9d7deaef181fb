namespace StarlightDice.UI;

/// <summary>The axis a dynamic scroll moves along.</summary>
public enum ScrollType
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>Where the content sits after a layout.</summary>
public enum ScrollStartPos
{
    Start = 0,
    Center = 1,
    End = 2,
}

/// <summary>Where <c>MoveScrollByIndex</c> puts the item.</summary>
public enum MoveScrollIndexType
{
    First = 0,
    Last = 1,
    Center = 2,
}

/// <summary>Marks a record a dynamic scroll can show.</summary>
public interface ScrollData
{
}
