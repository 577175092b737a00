using Deepdrill.Engine;

namespace Deepdrill.Game.Levels;

public enum OutpostLevelBlockType { Main = 0, Water = 1, Highground = 2, Trench = 3 }

public enum OutpostLevelBlockSize { Small = 0, Medium = 1, Big = 2 }

/// <summary>The quarters around a generated level's centre, one bit each; a block may take several.</summary>
[Flags]
public enum OutpostLevelBlockArrangement
{
    None = 0,
    BottomLeft = 1,
    TopLeft = 2,
    TopRight = 4,
    BottomRight = 8,
}

/// <summary>Marks a block of a generated level with its type, size and the quarter it takes.</summary>
public sealed class OutpostLevelBlock : Component
{
    public OutpostLevelBlockType type;
    public OutpostLevelBlockSize size;
    public OutpostLevelBlockArrangement targetArrangement;
    public bool arrangementFixed = true;
    /// <summary>For a water block, the water surface.</summary>
    public GameObject? additionalData;
    public bool isInitialized;
    private OutpostLevelBlockArrangement currnetArrangement;

    public OutpostLevelBlockType Type => type;
    public OutpostLevelBlockSize Size => size;
    public OutpostLevelBlockArrangement TargetArrangement => targetArrangement;
    public OutpostLevelBlockArrangement CurrnetArrangement => currnetArrangement;
    public GameObject? AdditionalData => additionalData;
    public bool ArrangementFixed => arrangementFixed;

    public void Initialize(OutpostLevelBlockType blockType, OutpostLevelBlockSize blockSize, OutpostLevelBlockArrangement target, OutpostLevelBlockArrangement current)
    {
        if (isInitialized) return;
        type = blockType;
        size = blockSize;
        targetArrangement = target;
        currnetArrangement = current;
        isInitialized = true;
    }

    public void Initialize(OutpostLevelBlockArrangement current)
    {
        if (isInitialized) return;
        currnetArrangement = current;
        isInitialized = true;
    }
}
