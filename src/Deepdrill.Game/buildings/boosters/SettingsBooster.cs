using System.Globalization;
using Deepdrill.Engine;

namespace Deepdrill.Game.Buildings;

/// <summary>
/// A booster with a list of settings, one per level, that it applies to a parent of kind
/// <typeparamref name="TParent"/>. Bought, it applies the first setting and its maximum level
/// becomes the length of the list; each level bought applies the entry of the new index. A parent
/// of another kind is reported and nothing is applied; an index beyond the list is reported and
/// the last entry is applied, so a shortened list never leaves the parent without a setting.
/// </summary>
public abstract class SettingsBooster<TParent, TSetting> : Booster where TParent : Building where TSetting : struct
{
    public const string WrongParentError = "Parent attached to the {0} isn't {1}.";
    public const string MissingSettingError = "{0} does not have setting at index {1}";

    public List<TSetting> settings = new();

    /// <summary>The setting of the current level, or the last one beyond the list; none for an empty list.</summary>
    public TSetting? CurrentSetting
        => settings.Count == 0 ? null : settings[Math.Clamp(currentBoosterLevelIndex, 0, settings.Count - 1)];

    protected override void OnCopied(Component original)
    {
        base.OnCopied(original);
        settings = new List<TSetting>(settings);
    }

    protected override void OnBoughtAndOpen()
    {
        base.OnBoughtAndOpen();
        ApplyAt(0);
        maxLevel = settings.Count;
    }

    protected override void OnLevelUp() => ApplyAt(currentBoosterLevelIndex);

    private void ApplyAt(int index)
    {
        // A load sets the crutch for exactly the next setting applied.
        bool loading = blockTagPopupCrutch;
        blockTagPopupCrutch = false;
        if (parentBuilding is not TParent parent)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, WrongParentError, Name, typeof(TParent).Name), GameObject);
            return;
        }
        if (index >= settings.Count)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, MissingSettingError, Name, index), GameObject);
            if (settings.Count == 0) return;
            index = settings.Count - 1;
        }
        ApplySetting(parent, settings[index], index, loading);
    }

    /// <summary>What the kind does with one setting; <paramref name="loading"/> while a stored state is being restored.</summary>
    protected abstract void ApplySetting(TParent parent, TSetting setting, int index, bool loading);
}
