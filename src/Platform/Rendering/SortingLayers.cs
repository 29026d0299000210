using DisasterDash.Platform.Diagnostics;

namespace DisasterDash.Platform.Rendering;

/// <summary>
/// The named sorting layers and their draw order: a renderer on a layer of higher order is drawn over
/// every renderer on a lower one, whatever their orders in layer. Unknown names fall back to "Default".
/// </summary>
public sealed class SortingLayers
{
    public const string Default = "Default";

    private readonly Dictionary<string, int> _orders = new(StringComparer.Ordinal)
    {
        ["background"] = -100,
        [Default] = 0,
        ["ground"] = 100,
        ["items"] = 200,
        ["player"] = 300,
        ["particles"] = 400,
        ["foreground"] = 500,
    };

    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    /// <summary>Adds a layer or moves an existing one; renderers already on it keep the order they resolved.</summary>
    public void Define(string name, int order)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (_orders)
            _orders[name] = order;
    }

    public bool Exists(string name)
    {
        lock (_orders)
            return _orders.ContainsKey(name);
    }

    /// <summary>The draw order of a layer; an unknown name is logged once and drawn as "Default".</summary>
    public int OrderOf(string name)
    {
        lock (_orders)
        {
            if (_orders.TryGetValue(name, out int order))
                return order;
            if (_warned.Add(name))
                Log.Warning($"unknown sorting layer '{name}', drawing it as {Default}");
            return _orders[Default];
        }
    }
}
