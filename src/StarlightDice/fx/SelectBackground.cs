using StarlightDice.Battle;
using StarlightDice.Engine;

namespace StarlightDice.Fx;

/// <summary>A background shown only in the battles of its chapter.</summary>
public sealed class SelectBackground : Component
{
    public int chapterNum;

    protected override void Start() => Node.SetActive(chapterNum == InGameDataStorage.selectedChapter);
}
