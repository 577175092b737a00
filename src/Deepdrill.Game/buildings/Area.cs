using Deepdrill.Engine;
using Deepdrill.Game.Mining;

namespace Deepdrill.Game.Buildings;

/// <summary>
/// A piece of level that opens when a given building is bought or a given obstacle is smashed: its
/// content appears, its placeholder and what opened it leave, and its crystals join the level's
/// crystals (the level listens to <see cref="OnOpened"/>). Closing it puts the placeholder, the
/// building and the obstacle back.
/// </summary>
public sealed class Area : Component
{
    public GameObject? content;
    public GameObject? placeholder;
    /// <summary>The building whose purchase opens the area.</summary>
    public Building? buildingsToOpen;
    /// <summary>The obstacle whose end opens the area.</summary>
    public Destroyable? destroyableToOpen;
    public Cutable[] crystals = Array.Empty<Cutable>();
    public bool isOpenOnStart;

    public bool IsOpened { get; private set; }

    /// <summary>The area opened; its crystals are now part of the level.</summary>
    public event Action<Area>? OnOpened;

    private Building? signed;
    private Destroyable? signedObstacle;

    protected override void Start()
    {
        if (buildingsToOpen != null)
        {
            signed = buildingsToOpen;
            signed.OnBought += Open;
        }
        if (destroyableToOpen != null)
        {
            signedObstacle = destroyableToOpen;
            signedObstacle.OnDestroyed += Open;
        }
        Initialize();
    }

    protected override void OnDestroy()
    {
        if (signed != null) signed.OnBought -= Open;
        if (signedObstacle != null) signedObstacle.OnDestroyed -= Open;
        signed = null;
        signedObstacle = null;
    }

    protected override void OnCopied(Component original)
    {
        OnOpened = null;
        signed = null;
        signedObstacle = null;
        IsOpened = false;
    }

    public void Initialize()
    {
        if (isOpenOnStart) Open();
        else Close();
    }

    public void Open()
    {
        content?.SetActive(true);
        placeholder?.SetActive(false);
        buildingsToOpen?.GameObject.SetActive(false);
        destroyableToOpen?.GameObject.SetActive(false);
        IsOpened = true;
        OnOpened?.Invoke(this);
    }

    public void Close()
    {
        content?.SetActive(false);
        placeholder?.SetActive(true);
        buildingsToOpen?.GameObject.SetActive(true);
        destroyableToOpen?.GameObject.SetActive(true);
        IsOpened = false;
    }
}
