using System.Collections;
using System.Globalization;
using Furrow.Engine;

namespace Furrow.Game;

// The price events' routine, written out as steps so that its objects, its waits and its texts are made once
// (ahead, for the events the market has scheduled) and then reused: an event in play makes no garbage.
public partial class StockManager
{
    private readonly Stack<PriceEvent> _spareEvents = new();
    private readonly Dictionary<float, WaitForSecondsRealtime> _eventWaits = new();
    private readonly Dictionary<float, string> _priceTexts = new();
    private readonly Dictionary<Product, string> _riseNotices = new();

    /// <summary>A price as the board shows it, made once per price value.</summary>
    private string PriceText(float price)
    {
        if (!_priceTexts.TryGetValue(price, out var text))
            _priceTexts[price] = text = FormatPrice(price);
        return text;
    }

    private string RiseNotice(Warehouse house, Product product)
    {
        if (!_riseNotices.TryGetValue(product, out var text))
            _riseNotices[product] = text = "Prices of <color=red>" + product.Name + "</color> High at <color=blue>" + house.PlaceName + "</color>";
        return text;
    }

    private WaitForSecondsRealtime EventWait(float stayTime)
    {
        if (!_eventWaits.TryGetValue(stayTime, out var wait))
            _eventWaits[stayTime] = wait = new WaitForSecondsRealtime(stayTime);
        return wait;
    }

    /// <summary>
    /// Makes ready what a price event with these values needs (its routine object, its wait, its notice and the
    /// texts of the prices it shows), so that running it later makes no garbage. An event that changes nothing
    /// needs nothing.
    /// </summary>
    public void PreparePriceEvent(int wareHouseIndex, int productIndex, float value, float stayTime)
    {
        _spareEvents.Push(new PriceEvent(this));
        if (Find(wareHouseIndex, productIndex) is not { } found || !float.IsFinite(value))
            return;
        var (house, product) = found;
        _ = PriceText(product.Price);
        _ = PriceText(product.Price + value);
        if (value > 0f)
            _ = RiseNotice(house, product);
        if (float.IsFinite(stayTime) && stayTime > 0f)
            _ = EventWait(stayTime);
    }

    /// <summary>The warehouse and its product of this product value; null when either is not there.</summary>
    private (Warehouse House, Product Product)? Find(int wareHouseIndex, int productIndex)
    {
        if (wareHouseIndex < 0 || wareHouseIndex >= Warehouses.Count)
            return null;
        var house = Warehouses[wareHouseIndex];
        foreach (var product in house.Products)
        {
            if (Notification.GetEnumIndex(product.Name) == productIndex)
                return (house, product);
        }
        return null;
    }

    /// <summary>One price event's run (see <see cref="ChangeWarehouseProductPrice"/>); back to the spares at its end.</summary>
    private sealed class PriceEvent(StockManager stock) : IEnumerator
    {
        private int _house, _productIndex;
        private float _value, _stayTime;
        private Product? _product;
        private int _step = -1;

        public object? Current { get; private set; }

        public PriceEvent Begin(int wareHouseIndex, int productIndex, float value, float stayTime)
        {
            (_house, _productIndex, _value, _stayTime) = (wareHouseIndex, productIndex, value, stayTime);
            _step = 0;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    return Begin();
                case 1:
                    _product!.Price -= _value;
                    stock.ShowPrice(_product);
                    Paint(_product, stock.normalColor);
                    return End();
                default:
                    return false;
            }
        }

        private bool Begin()
        {
            var stocks = stock.Warehouses;
            if (_house < 0 || _house >= stocks.Count)
            {
                Debug.LogWarning($"price event for warehouse {_house}: there are {stocks.Count} warehouses");
                return End();
            }
            var house = stocks[_house];
            if (stock.Find(_house, _productIndex) is not { } found || !float.IsFinite(_value))
            {
                Debug.LogWarning($"price event at '{house.PlaceName}': product {_productIndex} is not bought there or the change {_value.ToString(CultureInfo.InvariantCulture)} is not a number");
                return End();
            }
            var product = found.Product;
            _product = product;
            product.Price += _value;
            stock.ShowPrice(product);
            if (_value > 0f)
            {
                Paint(product, stock.upgradeColor);
                Notification.Note(stock.RiseNotice(house, product));
            }
            else if (_value < 0f)
            {
                Paint(product, stock.degradeColor);
            }
            if (float.IsFinite(_stayTime) && _stayTime > 0f)
            {
                Current = stock.EventWait(_stayTime);
                _step = 1;
                return true;
            }
            _step = 1;
            return MoveNext();
        }

        private bool End()
        {
            _step = -1;
            _product = null;
            Current = null;
            stock._spareEvents.Push(this);
            return false;
        }

        public void Reset() => throw new NotSupportedException("start a new event with ChangeWarehouseProductPrice");
    }
}
