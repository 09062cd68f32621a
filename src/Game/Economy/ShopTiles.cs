using System.Globalization;
using Prattfeld.Components;
using Prattfeld.Engine;
using Prattfeld.Match;

namespace Prattfeld.Economy;

/// <summary>
/// One item of the shop for one slot: its lock cover, selection mark, price and the
/// not-enough-coins notice. Avatar colours and decorations differ only in their keys and look.
/// </summary>
public abstract class ShopTile : Behaviour
{
    public const string ConfirmStart = "Whether it costs";
    public const string ConfirmEnd = "coins pieces to buy it?";

    /// <summary>How long the not-enough-coins notice stays on a tile.</summary>
    public const float NoCoinsSeconds = 2.5f;

    public int charater;
    public int index;
    public GameObject? zhenzhao;
    public GameObject? select;
    public GameObject? buyObj;
    public Label? count;
    /// <summary>Our own looks: the price shows while the item is for sale, "owned" after.</summary>
    public GameObject? priceBar;
    public GameObject? ownedObj;
    /// <summary>1 when the slot owns the item.</summary>
    public int num;
    /// <summary>The slot's chosen id, -1 for none.</summary>
    public int index1 = -1;

    private float noCoinsLeft;
    private int shownPrice = int.MinValue;

    protected int Slot => charater + 1;
    protected static Gold? Gold => Economy.Gold.instance;
    protected static Shop? Shop => Economy.Shop.instance;

    protected override void Start()
    {
        Refresh();
        select?.SetActive(index1 != -1 && index1 == index);
    }

    protected override void Update()
    {
        if (noCoinsLeft <= 0) return;
        noCoinsLeft -= Time.DeltaTime;
        if (noCoinsLeft <= 0) buyObj?.SetActive(false);
    }

    public void Refresh()
    {
        index1 = PlayerPrefs.GetInt(GetCurrentTouxiang());
        int price = GetPrice();
        if (count != null && price != shownPrice)
        {
            shownPrice = price;
            count.Text = price.ToString(CultureInfo.InvariantCulture);
        }
        num = PlayerPrefs.GetInt(GetString());
        zhenzhao?.SetActive(num == 0);
        priceBar?.SetActive(num == 0);
        ownedObj?.SetActive(num != 0);
    }

    /// <summary>Asks before spending; yes pays and makes the item the slot's choice.</summary>
    public void Buy()
    {
        int price = GetPrice();
        var msg = Message.instance;
        if (msg == null) return;
        msg.Show(ConfirmStart + price.ToString(CultureInfo.InvariantCulture) + ConfirmEnd, ConfirmedBuy, null);
    }

    private void ConfirmedBuy()
    {
        var gold = Gold;
        if (gold == null) return;
        // Already owned (a second confirmation, say): never charge twice.
        if (PlayerPrefs.GetInt(GetString()) == 1) return;
        int price = GetPrice();
        if (!gold.isAfford(price))
        {
            buyObj?.SetActive(true);
            noCoinsLeft = NoCoinsSeconds;
            Shop?.Play(Sfx.Back);
            return;
        }
        using (gold.Batch())
        {
            gold.IncreaseGold(price);
            RecordPurchase();
            Refresh();
            SelectTouXiang();
        }
        Shop?.Refresh();
        Shop?.Play(Sfx.Coin);
        SelectAmongSlot();
    }

    /// <summary>Ownership and achievement progress of a bought item.</summary>
    protected abstract void RecordPurchase();

    /// <summary>Makes this the only marked item of its slot.</summary>
    protected abstract void SelectAmongSlot();

    /// <summary>Chooses the item for its slot, when the slot owns it.</summary>
    public void SelectTouXiang()
    {
        if (num != 1) return;
        select?.SetActive(true);
        PlayerPrefs.SetInt(GetCurrentTouxiang(), index);
        index1 = index;
        Gold?.Commit();
        Shop?.Preview(this);
    }

    public void CloseSelect() => select?.SetActive(false);

    public abstract int GetPrice();

    /// <summary>The item's ownership key.</summary>
    public abstract string GetString();

    /// <summary>The slot's chosen-id key.</summary>
    public abstract string GetCurrentTouxiang();

    protected static void AddProgress(string key) => PlayerPrefs.SetFloat(key, PlayerPrefs.GetFloat(key) + 1);

    protected static int Item(int[] values, int i) => i >= 0 && i < values.Length ? values[i] : 0;
}

/// <summary>An avatar colour of one slot.</summary>
public sealed class TouXiang : ShopTile
{
    /// <summary>The tile's picture, painted in the item's colour from the profile's catalogue.</summary>
    public Image? swatch;

    protected override void Start()
    {
        if (swatch != null) swatch.Color = GetColor();
        base.Start();
    }

    public override int GetPrice() => Gold == null ? 0 : Item(Gold.AvatarPrices(Slot), index);

    public override string GetString()
    {
        var keys = Gold?.AvatarKeys(Slot);
        return keys != null && index < keys.Length ? keys[index] : "";
    }

    public override string GetCurrentTouxiang() => Economy.Gold.SlotKey("CurrentTouxiangid", Slot);

    public Color GetColor()
    {
        var colours = Gold?.AvatarColours(Slot);
        return colours != null && index < colours.Length ? colours[index] : Color.White;
    }

    protected override void RecordPurchase()
    {
        PlayerPrefs.SetInt(GetString(), 1);
        PlayerPrefs.SetFloat("FirstShop", 1);
        AddProgress("UnlockAllColor");
    }

    protected override void SelectAmongSlot()
    {
        var shop = Shop;
        if (shop != null) Economy.Shop.SelectIn(shop.AvatarTiles(charater), index);
    }
}

/// <summary>A badge decoration of one slot; ids 3, 4 and 5 open with a video instead of coins.</summary>
public sealed class Zhuangshi : ShopTile
{
    /// <summary>The tile's picture of the decoration, from the profile's catalogue.</summary>
    public Image? picture;

    protected override void Start()
    {
        if (picture != null) picture.Sprite = GetPicture();
        base.Start();
    }

    public override int GetPrice() => Gold == null ? 0 : Item(Gold.DecorationPriceList(Slot), index);

    public override string GetString()
    {
        var keys = Gold?.DecorationKeys(Slot);
        return keys != null && index < keys.Length ? keys[index] : "";
    }

    public override string GetCurrentTouxiang() => Economy.Gold.SlotKey("CurrentTouxiangZhuangshiid", Slot);

    public Sprite? GetPicture()
    {
        var pictures = Gold?.Decorations(Slot);
        return pictures != null && index < pictures.Length ? pictures[index] : null;
    }

    protected override void RecordPurchase()
    {
        PlayerPrefs.SetFloat("FirstShop", 1);
        AddProgress("UnlockAllCrown");
        PlayerPrefs.SetInt(GetString(), 1);
    }

    protected override void SelectAmongSlot()
    {
        var shop = Shop;
        if (shop != null) Economy.Shop.SelectIn(shop.DecorationTiles(charater), index);
    }

    /// <summary>Opens the decoration after a watched video: no coins, no purchase mark.</summary>
    public void UnLock()
    {
        if (PlayerPrefs.GetInt(GetString()) == 1) return;
        PlayerPrefs.SetInt(GetString(), 1);
        AddProgress("UnlockAllCrown");
        Refresh();
        SelectTouXiang();
        Shop?.Refresh();
        SelectAmongSlot();
    }
}
