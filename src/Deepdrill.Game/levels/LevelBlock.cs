using System.Collections;
using System.Numerics;
using Deepdrill.Engine;
using Deepdrill.Game.Currency;
using Deepdrill.Game.Economy;
using Deepdrill.Game.Mining;
using Deepdrill.Game.Player;
using Deepdrill.Game.Util;

namespace Deepdrill.Game.Levels;

/// <summary>
/// A 5 × 5 ground block of a template level. Closed, it is an invisible floor with its price on
/// it; every physics step the player stands on it takes <see cref="priceReduceStep"/> gold until the
/// price is paid. Bought, it opens with a grow animation, spawns its allowed neighbours as closed
/// blocks, reveals the ones already there, and it and its neighbours pick the tile that shows their
/// closed sides. Each block carries a few crystals on its <see cref="content"/>.
///
/// Neighbours are found by casting down onto the blocks' layer, so every block keeps a collider on
/// that layer in every state: the closed floor, or the open tile's collider. The open tile's
/// collider does not scale with the tile's animation, so a block that has just opened is already
/// found (and walkable) while its tile is still growing.
/// </summary>
public sealed class LevelBlock : Component, ICollisionEnterHandler, ICollisionStayHandler
{
    public const float Size = 5f;
    public static readonly Vector3 LeftOffset = new(-Size, 0f, 0f);
    public static readonly Vector3 TopOffset = new(0f, 0f, Size);
    public static readonly Vector3 RightOffset = new(Size, 0f, 0f);
    public static readonly Vector3 BottomOffset = new(0f, 0f, -Size);

    /// <summary>Neighbours are looked for with rays cast down from this height above the block.</summary>
    public const float NeighborRayHeight = 20f;
    /// <summary>The physics layer every block's colliders are on.</summary>
    public const int BlockLayer = 3;
    public const int BlockLayerMask = 1 << BlockLayer;
    public const int CrystalsOnInitialize = 4;
    public const float CrystalsHalfArea = 2f;
    public const float CrystalsMinRadius = 0.5f;

    public const float GrowTileDuration = 0.35f;
    public const float GrowContentDelay = 0.2f;
    public const float GrowContentDuration = 0.35f;
    public const float GrowEnd = 1f;
    public const float ShrinkDuration = 0.5f;
    public const float ShrinkOvershoot = 1.70158f;

    public GameObject? content;
    public BoxCollider? blockCollider;
    /// <summary>The tile; its object's active state is the block's open state.</summary>
    public MeshRenderer? mesh;
    public MeshRenderer? meshRenderer;
    public BoxCollider? meshCollider;
    public GameObject? infoParent;
    public PriceTag? priceText;
    public int price;
    public int priceReduceStep = 1;
    public bool spawnCrystalsOnInitialize = true;
    public bool neighborLeftAllowed = true;
    public bool neighborTopAllowed = true;
    public bool neighborRightAllowed = true;
    public bool neighborBottomAllowed = true;
    public int currentPrice;
    private bool isBought;
    public Vector3 initialMeshScale;
    public List<Cutable> crystals = new();
    public Level? parentLevel;
    private Routine? scaleAnimCor;
    private Action<Cutable>? onCrystalDestroyed;

    public bool IsInitialized { get; private set; }
    public bool IsOpen => mesh != null && mesh.GameObject.ActiveSelf;
    public bool IsVisible => meshRenderer != null && meshRenderer.IsVisible;
    public bool IsBought => isBought;
    /// <summary>Closed with its price shown: the player can buy it by standing on it.</summary>
    public bool IsOnOffer => !isBought && !IsOpen && IsInitialized && infoParent is { ActiveSelf: true };
    public int MaxPrice => price;
    public int CurrentPrice => currentPrice;
    public int CrystalsCount => crystals.Count;

    /// <summary>Raised when a block has been bought and has opened; the level rebakes its walkable grid.</summary>
    private static readonly SceneEvent<Action<LevelBlock>> onBlockBoughtEvent = new();
    public static event Action<LevelBlock>? OnBlockBought { add => onBlockBoughtEvent.Add(value); remove => onBlockBoughtEvent.Remove(value); }

    protected override void OnCopied(Component original)
    {
        crystals = new List<Cutable>();
        scaleAnimCor = null;
        onCrystalDestroyed = null;
        IsInitialized = false;
    }

    protected override void OnDestroy()
    {
        if (onCrystalDestroyed != null) Cutable.OnCutableDestroyed -= onCrystalDestroyed;
        onCrystalDestroyed = null;
    }

    /// <summary>
    /// Runs once. The price pair is (current, full): a current price wins, else a full price, else
    /// the authored <see cref="price"/>. A crystal count of -1 asks for the usual four (when
    /// <see cref="spawnCrystalsOnInitialize"/> is set). Without an open state the block stays as authored.
    /// </summary>
    public void Initialize(Level? level, (int Current, int Full) priceValues, bool? isOpen = null, int crystalsCount = -1)
    {
        if (IsInitialized) return;
        IsInitialized = true;

        if (priceValues.Current != 0)
        {
            price = priceValues.Full;
            currentPrice = priceValues.Current;
        }
        else if (priceValues.Full != 0)
        {
            price = priceValues.Full;
            currentPrice = priceValues.Full;
        }
        else currentPrice = price;
        UpdatePriceText();

        parentLevel = level;
        initialMeshScale = new Vector3(Size);

        if (crystalsCount == -1)
        {
            if (spawnCrystalsOnInitialize) SpawnCrystals(CrystalsOnInitialize);
        }
        else if (crystalsCount > 0) SpawnCrystals(crystalsCount);

        onCrystalDestroyed = crystal => crystals.Remove(crystal);
        Cutable.OnCutableDestroyed += onCrystalDestroyed;

        if (isOpen == true) Open();
        else if (isOpen == false) Close();
    }

    // ---- crystals ----

    /// <summary>Scatters up to <paramref name="desirableCount"/> crystals over the block: one or two big ones first, the rest small.</summary>
    public void SpawnCrystals(int desirableCount)
    {
        if (crystals.Count > 0) return;
        var generator = LevelsGenerator.InstanceOrNull;
        if (generator == null || content == null) return;
        var points = Utilities.GenerateNonOverlapingPoints(desirableCount,
            new Vector2(-CrystalsHalfArea, CrystalsHalfArea), new Vector2(-CrystalsHalfArea, CrystalsHalfArea), CrystalsMinRadius);
        int bigCount = GameRandom.Range(1, 3);
        for (int i = 0; i < points.Count; i++)
        {
            var position = Transform.TransformPoint(points[i]);
            var crystal = i < bigCount
                ? generator.SpawnRandomBigCrystal(position, content.Transform)
                : generator.SpawnRandomSmallCrystal(position, content.Transform);
            if (crystal == null) continue;
            crystals.Add(crystal);
            parentLevel?.AddCrystal(crystal);
        }
    }

    // ---- buying ----

    // Every physics step of contact pays, the step the player steps on included.
    public void OnCollisionEnter(Collision collision) => OnCollisionStay(collision);

    public void OnCollisionStay(Collision collision)
    {
        if (collision.Collider.CompareTag(PlayerTemplates.PlayerTag)) ReducePrice();
    }

    /// <summary>One physics step of the player on the block: takes a step of gold, and buys the block once its price is paid.</summary>
    public void ReducePrice()
    {
        if (isBought || !IsInitialized) return;
        var currency = CurrencyController.InstanceOrNull;
        if (currency == null || priceReduceStep < 0 || currency.GoldAmount < (ulong)priceReduceStep) return;
        currency.ReduceGold((ulong)priceReduceStep);
        currentPrice -= priceReduceStep;
        if (currentPrice <= 0) CompletePurchase();
        UpdatePriceText();
        // What is paid is kept across a restart: at the purchase, and every few gold of a payment.
        if (parentLevel != null && (isBought || currentPrice % StoredPaymentStep == 0)) StoredLevelBlocks.Save(parentLevel);
    }

    /// <summary>Gold paid between two stores of a block's remaining price.</summary>
    public const int StoredPaymentStep = 10;

    /// <summary>Opens the block as bought, as a paid-out price does: for a purchase kept from an earlier run.</summary>
    public void BuyWithoutPayment()
    {
        if (isBought || !IsInitialized) return;
        CompletePurchase();
        UpdatePriceText();
    }

    /// <summary>The remaining price of a block partly paid in an earlier run.</summary>
    public void SetCurrentPrice(int remaining)
    {
        currentPrice = Math.Clamp(remaining, 0, price);
        UpdatePriceText();
    }

    private void CompletePurchase()
    {
        isBought = true;
        currentPrice = 0;
        SpawnNeighbors();
        Open();
        RevealNeighbors();
        UpdateMesh();
        UpdateNeighborsMesh();
        onBlockBoughtEvent.Handlers?.Invoke(this);
    }

    public void SetPrice(int value)
    {
        price = value;
        currentPrice = value;
        UpdatePriceText();
    }

    public void UpdatePriceText()
    {
        priceText?.UpdateGold(currentPrice);
    }

    // ---- neighbours ----

    /// <summary>Spawns a closed block on every allowed side where there is room.</summary>
    public void SpawnNeighbors()
    {
        var generator = LevelsGenerator.InstanceOrNull;
        if (generator == null) return;
        var position = Transform.Position;
        if (neighborLeftAllowed) SpawnNeighbor(generator, position + LeftOffset);
        if (neighborTopAllowed) SpawnNeighbor(generator, position + TopOffset);
        if (neighborRightAllowed) SpawnNeighbor(generator, position + RightOffset);
        if (neighborBottomAllowed) SpawnNeighbor(generator, position + BottomOffset);
    }

    private static void SpawnNeighbor(LevelsGenerator generator, Vector3 position)
    {
        if (generator.SpawnLevelBlock(position, true, out var block)) block!.Close();
    }

    /// <summary>Shows the price of every neighbour that is not open.</summary>
    public void RevealNeighbors()
    {
        if (GetLeftNeighbor(out var left) && !left!.IsOpen) left.Close();
        if (GetTopNeighbor(out var top) && !top!.IsOpen) top.Close();
        if (GetRightNeighbor(out var right) && !right!.IsOpen) right.Close();
        if (GetBottomNeighbor(out var bottom) && !bottom!.IsOpen) bottom.Close();
    }

    /// <summary>Shows this block's price unless it is open.</summary>
    public void Reveal()
    {
        if (!IsOpen) Close();
    }

    public bool GetLeftNeighbor(out LevelBlock? block) => GetNeighbor(LeftOffset, out block);
    public bool GetTopNeighbor(out LevelBlock? block) => GetNeighbor(TopOffset, out block);
    public bool GetRightNeighbor(out LevelBlock? block) => GetNeighbor(RightOffset, out block);
    public bool GetBottomNeighbor(out LevelBlock? block) => GetNeighbor(BottomOffset, out block);

    /// <summary>The block whose collider lies straight below this block's position moved by <paramref name="raycastOffset"/>.</summary>
    public bool GetNeighbor(Vector3 raycastOffset, out LevelBlock? block)
    {
        var origin = Transform.Position + new Vector3(raycastOffset.X, NeighborRayHeight, raycastOffset.Z);
        block = null;
        if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, float.PositiveInfinity, BlockLayerMask)) return false;
        block = BlockOf(hit.Collider);
        return block != null;
    }

    /// <summary>The block a collider belongs to: on the collider's object or its parent.</summary>
    public static LevelBlock? BlockOf(Collider collider)
        => collider.GetComponent<LevelBlock>() ?? collider.Transform.Parent?.GameObject.GetComponent<LevelBlock>();

    // ---- tiles ----

    /// <summary>Chooses the tile and its turn from which neighbours are open; a missing neighbour counts as closed.</summary>
    public void UpdateMesh()
    {
        var sides = ClosedSides.None;
        if (!(GetLeftNeighbor(out var l) && l!.IsOpen)) sides |= ClosedSides.Left;
        if (!(GetTopNeighbor(out var t) && t!.IsOpen)) sides |= ClosedSides.Top;
        if (!(GetRightNeighbor(out var r) && r!.IsOpen)) sides |= ClosedSides.Right;
        if (!(GetBottomNeighbor(out var b) && b!.IsOpen)) sides |= ClosedSides.Bottom;
        var choice = TileChoice.For(sides);
        if (!choice.Changes) return;
        var generator = LevelsGenerator.InstanceOrNull;
        if (generator == null) return;
        SetMesh(generator.GetTile(choice.Tile), choice.Turn);
    }

    public void UpdateNeighborsMesh()
    {
        if (GetLeftNeighbor(out var left)) left!.UpdateMesh();
        if (GetTopNeighbor(out var top)) top!.UpdateMesh();
        if (GetRightNeighbor(out var right)) right!.UpdateMesh();
        if (GetBottomNeighbor(out var bottom)) bottom!.UpdateMesh();
    }

    /// <summary>Shows <paramref name="tile"/>, turned to look along <paramref name="direction"/> (no direction: unturned).</summary>
    public void SetMesh(Mesh? tile, Vector3? direction)
    {
        if (mesh == null) return;
        mesh.Mesh = tile;
        mesh.Transform.Rotation = direction is { } d && d != Vector3.Zero ? Rotation.LookRotation(d, Vector3.UnitY) : Quaternion.Identity;
    }

    // ---- states ----

    public void Open()
    {
        SetTileActive(true);
        if (blockCollider != null) blockCollider.Enabled = false;
        infoParent?.SetActive(false);
        content?.SetActive(true);
        ScaleToOneAnim();
    }

    public void Close()
    {
        SetTileActive(false);
        if (blockCollider != null) blockCollider.Enabled = true;
        infoParent?.SetActive(true);
        content?.SetActive(false);
        ScaleToZeroAnim();
    }

    /// <summary>Like <see cref="Close"/>, with the price hidden too and no animation.</summary>
    public void Hide()
    {
        StopScaleAnim();
        SetTileActive(false);
        if (blockCollider != null) blockCollider.Enabled = true;
        infoParent?.SetActive(false);
        content?.SetActive(false);
    }

    private void SetTileActive(bool active)
    {
        mesh?.GameObject.SetActive(active);
        meshCollider?.GameObject.SetActive(active);
    }

    // ---- animations ----

    public void ScaleToOneAnim()
    {
        if (!IsInitialized)
        {
            Log.Error("Non initialized", this);
            return;
        }
        StopScaleAnim();
        scaleAnimCor = StartRoutine(ScaleToOneCor());
    }

    public void ScaleToZeroAnim()
    {
        StopScaleAnim();
        scaleAnimCor = StartRoutine(ScaleToZeroCor());
    }

    private void StopScaleAnim()
    {
        StopRoutine(scaleAnimCor);
        scaleAnimCor = null;
    }

    private IEnumerator ScaleToOneCor()
    {
        if (content != null) content.Transform.LocalScale = Vector3.Zero;
        float start = Time.Now;
        while (true)
        {
            float t = Time.Now - start;
            if (mesh != null) mesh.Transform.LocalScale = initialMeshScale * EasingFunction.EaseOutBack(0f, 1f, Mathf.Clamp01(t / GrowTileDuration));
            if (content != null && t >= GrowContentDelay)
                content.Transform.LocalScale = new Vector3(EasingFunction.EaseOutBack(0f, 1f, Mathf.Clamp01((t - GrowContentDelay) / GrowContentDuration)));
            if (t > GrowEnd) break;
            yield return null;
        }
        scaleAnimCor = null;
    }

    private IEnumerator ScaleToZeroCor()
    {
        float start = Time.Now;
        while (true)
        {
            float t = Time.Now - start;
            // The overshoot would carry the scale below zero and turn the tile inside out; it stops at zero.
            float k = Mathf.Clamp01(EasingFunctionsSingle.EaseOutBack(Mathf.Clamp01(t / ShrinkDuration), ShrinkOvershoot));
            if (mesh != null) mesh.Transform.LocalScale = Vector3.Lerp(initialMeshScale, Vector3.Zero, k);
            if (content != null) content.Transform.LocalScale = new Vector3(1f - k);
            if (t > ShrinkDuration) break;
            yield return null;
        }
        scaleAnimCor = null;
    }
}
