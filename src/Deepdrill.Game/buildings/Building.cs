using Deepdrill.Engine;

namespace Deepdrill.Game;

/// <summary>
/// Base of every buyable thing on a level. A level finds its buildings by this class, hides them,
/// initializes them in hierarchy order and, on generated levels, stores and restores their states
/// through <see cref="GetSaveData"/> and <see cref="LoadData"/>.
///
/// This is the part of a building the level works with. Paying, trigger areas, price tags and the
/// pushing out of the player arrive with the building base itself; until then a building can be
/// shown, hidden, opened and closed, initialized, and saved and restored.
/// </summary>
public class Building : Component
{
    /// <summary>The real building, active while bought and open.</summary>
    public GameObject? content;
    /// <summary>What stands in its place while it is closed.</summary>
    public GameObject? placeholderContent;
    public Price buildingPrice = new();
    public bool isOpenOnStart;
    protected bool isInitialized;

    public bool IsBoughtAndOpen { get; protected set; }
    public bool IsInitialized => isInitialized;
    public virtual Price Price => buildingPrice;

    /// <summary>Raised when this building becomes bought and open.</summary>
    public event Action? OnBought;
    /// <summary>Raised at the same moments for any building.</summary>
    public static event Action? OnBoughtStatic;
    /// <summary>Asks the level to store the state of this building's kind.</summary>
    public static event Action<Building>? OnNeedToSave;

    /// <summary>Runs once: starts the price unpaid, then opens the building when it is open from the start, otherwise closes it.</summary>
    public virtual void Initialize()
    {
        if (isInitialized) return;
        Price.Initialize();
        if (Price.IsPayedOut) Log.Error("<color=red>The price of " + Name + " was not set</color>", this);
        isInitialized = true;
        if (isOpenOnStart)
        {
            IsBoughtAndOpen = true;
            Open();
            RaiseBought();
        }
        else
        {
            IsBoughtAndOpen = false;
            Close();
        }
    }

    public virtual void Show() => GameObject.SetActive(true);

    public virtual void Hide() => GameObject.SetActive(false);

    /// <summary>Shows the real building in place of the placeholder.</summary>
    public void Open()
    {
        content?.SetActive(true);
        placeholderContent?.SetActive(false);
        OnOpen();
    }

    /// <summary>Shows the placeholder in place of the real building.</summary>
    public void Close()
    {
        content?.SetActive(false);
        placeholderContent?.SetActive(true);
    }

    protected virtual void OnOpen() { }

    protected virtual void OnBoughtAndOpen() { }

    /// <summary>A building without a price tag has nothing to hide.</summary>
    public virtual void HidePriceTags() { }

    /// <summary>The pair (bought and open, the price with all its fields).</summary>
    public virtual object GetSaveData() => (IsBoughtAndOpen, buildingPrice);

    /// <summary>Restores a state stored by <see cref="GetSaveData"/>; anything else is ignored. Nothing is stored back.</summary>
    public virtual void LoadData(object? data)
    {
        if (data is not ValueTuple<bool, Price> saved) return;
        if (saved.Item2 != null) buildingPrice = saved.Item2;
        IsBoughtAndOpen = saved.Item1;
        if (!IsBoughtAndOpen)
        {
            Close();
            return;
        }
        Open();
        OnBoughtAndOpen();
        RaiseBought();
    }

    public void OnNeedToSaveInvoke() => OnNeedToSave?.Invoke(this);

    protected void RaiseBought()
    {
        OnBought?.Invoke();
        OnBoughtStatic?.Invoke();
    }

    /// <summary>Forgets the class-wide subscribers; part of resetting static state between runs.</summary>
    public static void ResetStatics()
    {
        OnBoughtStatic = null;
        OnNeedToSave = null;
    }
}
