using Deepdrill.Game.Backpacks;

namespace Deepdrill.Game.Mining;

/// <summary>
/// Bookkeeping of what a backpack holds or is about to hold: per gatherable crystal kind the gem
/// units not yet worth an item and the items counted (in the backpack or still flying toward it),
/// plus the items of kinds that do not come from fragments (gas). Items are counted the moment a
/// fragment is taken, so later fragments see that space as taken and the backpack never promises
/// more than it can hold.
/// </summary>
public sealed class FragmentsAbsorber
{
    /// <summary>Gem units of one kind not yet enough for an item, and the items counted of it.</summary>
    public sealed class FragmentTypeData
    {
        public float fraction;
        public int blocks;
    }

    public Backpack backpack;
    public float brickFillStep;
    public int otherResourcesCount;
    public Dictionary<int, FragmentTypeData> fragmentsOfTypeData = new();

    public FragmentsAbsorber(IEnumerable<int> gatherableTypes, float brickFillStep, Backpack backpack)
    {
        this.backpack = backpack;
        this.brickFillStep = brickFillStep;
        foreach (int type in gatherableTypes) fragmentsOfTypeData[type] = new FragmentTypeData();
    }

    /// <summary>Counted items of all kinds, in the backpack or on their way, against its capacity.</summary>
    public bool IsFull => CountedItems >= backpack.MaxItemsCount;

    public int CountedItems
    {
        get
        {
            int total = otherResourcesCount;
            foreach (var data in fragmentsOfTypeData.Values) total += data.blocks;
            return total;
        }
    }

    public int GetBlocksCount(int type) => fragmentsOfTypeData.TryGetValue(type, out var data) ? data.blocks : 0;

    public float GetFraction(int type) => fragmentsOfTypeData.TryGetValue(type, out var data) ? data.fraction : 0f;

    /// <summary>
    /// Takes a fragment's gem units and says how many whole items they complete. A fragment of a
    /// kind that gives no items, or one already being pulled, gives nothing. With the backpack
    /// counted full the fragment is left unfitted for someone else.
    /// </summary>
    public void TryToAbsorbFragment(CutableFragment fragment, out bool isFull, out int blocksToAdd)
    {
        isFull = false;
        blocksToAdd = 0;
        if (!fragmentsOfTypeData.TryGetValue(fragment.Type, out var data) || (fragment.IsBusy && !fragment.IsActivated)) return;
        if (IsFull)
        {
            fragment.SetUnfitted();
            isFull = true;
            return;
        }
        data.fraction += fragment.GemsAmount;
        blocksToAdd = brickFillStep > 0f ? (int)MathF.Floor(data.fraction / brickFillStep) : 0;
        if (brickFillStep > 0f) data.fraction %= brickFillStep;
        // The cap looks at this kind's count alone.
        int max = backpack.MaxItemsCount;
        if (data.blocks + blocksToAdd > max) blocksToAdd = Math.Max(max - data.blocks, 0);
        data.blocks += blocksToAdd;
    }

    /// <summary>Counts <paramref name="count"/> more items of a gatherable kind; other kinds are ignored.</summary>
    public void IncrementBlocksCountOfType(int type, int count)
    {
        if (fragmentsOfTypeData.TryGetValue(type, out var data)) data.blocks += count;
    }

    /// <summary>One item left the backpack: one less of its kind, or of the other resources for any other kind.</summary>
    public void UnloadBlock(int type)
    {
        if (fragmentsOfTypeData.TryGetValue(type, out var data)) data.blocks--;
        else otherResourcesCount--;
    }

    public void RegisterOtherResourceBlock(int count) => otherResourcesCount += count;

    public void ResetAll()
    {
        foreach (var data in fragmentsOfTypeData.Values)
        {
            data.fraction = 0f;
            data.blocks = 0;
        }
        otherResourcesCount = 0;
    }
}
