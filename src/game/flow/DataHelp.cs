using System.Globalization;

namespace PixelSiege.Game.Flow;

/// <summary>
/// One persisted value: its store key, declared kind and defaults, and listeners called after every store
/// (also of an unchanged value). Every store is flushed at once.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "The kind enum Type and the field type are both named by the save format.")]
public sealed class DataHelp
{
    public enum Type
    {
        Int = 0,
        Float = 1,
        String = 2,
    }

    public string defaultvalue_Str = "";
    public int defaultvalue_Int;
    public float defaultvalue_Float;
    public string value;
    public Type type;
    public List<Action> list = [];

    public DataHelp(string key, Type type)
    {
        value = key;
        this.type = type;
    }

    public DataHelp(string key, int defaultValue) : this(key, Type.Int) => defaultvalue_Int = defaultValue;

    public DataHelp(string key, float defaultValue) : this(key, Type.Float) => defaultvalue_Float = defaultValue;

    public DataHelp(string key, string defaultValue) : this(key, Type.String) => defaultvalue_Str = defaultValue;

    public int GetInt() => Sql.GetInt(value, defaultvalue_Int);

    public float GetFloat() => Sql.GetFloat(value, defaultvalue_Float);

    public string GetString() => Sql.GetString(value, defaultvalue_Str);

    public string GetValue() => type switch
    {
        Type.Int => GetInt().ToString(CultureInfo.InvariantCulture),
        Type.Float => GetFloat().ToString(CultureInfo.InvariantCulture),
        Type.String => GetString(),
        _ => "",
    };

    public void SetValue(int v)
    {
        Sql.SetValue(value, v, true);
        Notify();
    }

    public void SetValue(float v)
    {
        Sql.SetValue(value, v, true);
        Notify();
    }

    public void SetValue(string v)
    {
        Sql.SetValue(value, v, true);
        Notify();
    }

    public void AddValue(int delta) => SetValue(GetInt() + delta);

    public void AddValue(float delta) => SetValue(GetFloat() + delta);

    public bool Cost(int cost, Action? FailedCall = null)
    {
        var current = GetInt();
        if (current < cost)
        {
            FailedCall?.Invoke();
            return false;
        }
        SetValue(current - cost);
        return true;
    }

    public bool Cost(float cost, Action? FailedCall = null)
    {
        var current = GetFloat();
        if (current < cost)
        {
            FailedCall?.Invoke();
            return false;
        }
        SetValue(current - cost);
        return true;
    }

    public bool IsEnough(int cost) => GetInt() >= cost;

    public bool IsEnough(float cost) => !(cost > GetFloat());

    /// <summary>Appends a listener; with <paramref name="NowAction"/> it is also called once right away.</summary>
    public void AddAction(Action listener, bool NowAction)
    {
        list.Add(listener);
        if (NowAction) listener();
    }

    /// <summary>Removes the first registration equal to <paramref name="listener"/> (same method, same receiver).</summary>
    public void RemoveAction(Action listener) => list.Remove(listener);

    private void Notify()
    {
        foreach (var listener in list) listener();
    }
}
