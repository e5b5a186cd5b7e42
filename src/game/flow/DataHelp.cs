using System.Globalization;
using PixelSiege.Engine.Storage;

namespace PixelSiege.Game.Flow;

/// <summary>
/// One persisted value: its store key, declared kind and defaults, and listeners called after every store
/// (also of an unchanged value). Every store is flushed at once. A value keeps to its declared kind: integer calls
/// on a float value are converted, and every other call of another kind is refused with an exception.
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
    private Action[] calling = [];
    private bool notifying;

    public DataHelp(string key, Type type)
    {
        value = key;
        this.type = type;
    }

    public DataHelp(string key, int defaultValue) : this(key, Type.Int) => defaultvalue_Int = defaultValue;

    public DataHelp(string key, float defaultValue) : this(key, Type.Float) => defaultvalue_Float = defaultValue;

    public DataHelp(string key, string defaultValue) : this(key, Type.String) => defaultvalue_Str = defaultValue;

    /// <summary>The stored integer.</summary>
    /// <exception cref="InvalidOperationException">This is a float or text value (its fraction or text would be lost).</exception>
    /// <exception cref="InvalidDataException">The save holds another kind of entry under the key.</exception>
    public int GetInt()
    {
        Expect(Type.Int, "GetInt");
        CheckStored(StoreEntryKind.Int);
        return Sql.GetInt(value, defaultvalue_Int);
    }

    /// <summary>The stored float; an integer value is read as one, and so is an integer entry under a float value's key.</summary>
    /// <exception cref="InvalidOperationException">This is a text value.</exception>
    public float GetFloat()
    {
        if (type == Type.Int) return GetInt();
        Expect(Type.Float, "GetFloat");
        // A save written before coins were floats holds them as an integer entry: read it, never drop it.
        if (Sql.KindOf(value) == StoreEntryKind.Int) return Sql.GetInt(value, 0);
        CheckStored(StoreEntryKind.Float);
        return Sql.GetFloat(value, defaultvalue_Float);
    }

    /// <summary>The stored text.</summary>
    /// <exception cref="InvalidOperationException">This is a number value.</exception>
    public string GetString()
    {
        Expect(Type.String, "GetString");
        CheckStored(StoreEntryKind.Text);
        return Sql.GetString(value, defaultvalue_Str);
    }

    public string GetValue() => type switch
    {
        Type.Int => GetInt().ToString(CultureInfo.InvariantCulture),
        Type.Float => GetFloat().ToString(CultureInfo.InvariantCulture),
        Type.String => GetString(),
        _ => "",
    };

    /// <summary>Stores an integer (a float value stores it as a float), flushes, then calls every listener.</summary>
    /// <exception cref="InvalidOperationException">This is a text value.</exception>
    public void SetValue(int v)
    {
        if (type == Type.Float)
        {
            SetValue((float)v);
            return;
        }
        Expect(Type.Int, "SetValue(int)");
        Sql.SetValue(value, v, true);
        Notify();
    }

    /// <summary>Stores a float, flushes, then calls every listener.</summary>
    /// <exception cref="InvalidOperationException">This is an integer or text value (the fraction would be lost).</exception>
    public void SetValue(float v) => SetValue(v, true);

    /// <summary>
    /// Stores a float and calls every listener; with <paramref name="Save"/> false the flush is left to the caller's
    /// next <see cref="Sql.Save"/> (the coin layer commits all the landings of a frame together).
    /// </summary>
    /// <exception cref="InvalidOperationException">This is an integer or text value (the fraction would be lost).</exception>
    public void SetValue(float v, bool Save)
    {
        Expect(Type.Float, "SetValue(float)");
        Sql.SetValue(value, v, Save);
        Notify();
    }

    /// <summary>Stores a text, flushes, then calls every listener.</summary>
    /// <exception cref="InvalidOperationException">This is a number value.</exception>
    public void SetValue(string v)
    {
        Expect(Type.String, "SetValue(string)");
        Sql.SetValue(value, v, true);
        Notify();
    }

    public void AddValue(int delta)
    {
        if (type == Type.Float) AddValue((float)delta);
        else SetValue(GetInt() + delta);
    }

    public void AddValue(float delta) => SetValue(GetFloat() + delta, true);

    /// <summary>Adds to a float value; with <paramref name="Save"/> false the flush is left to the caller.</summary>
    public void AddValue(float delta, bool Save) => SetValue(GetFloat() + delta, Save);

    public bool Cost(int cost, Action? FailedCall = null)
    {
        if (type == Type.Float) return Cost((float)cost, FailedCall);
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
        Expect(Type.Float, "Cost(float)");
        var current = GetFloat();
        if (current < cost)
        {
            FailedCall?.Invoke();
            return false;
        }
        SetValue(current - cost);
        return true;
    }

    public bool IsEnough(int cost) => type == Type.Float ? IsEnough((float)cost) : GetInt() >= cost;

    public bool IsEnough(float cost)
    {
        Expect(Type.Float, "IsEnough(float)");
        return !(cost > GetFloat());
    }

    /// <summary>Appends a listener; with <paramref name="NowAction"/> it is also called once right away.</summary>
    public void AddAction(Action listener, bool NowAction)
    {
        list.Add(listener);
        if (NowAction) listener();
    }

    /// <summary>Removes the first registration equal to <paramref name="listener"/> (same method, same receiver).</summary>
    public void RemoveAction(Action listener) => list.Remove(listener);

    // An integer call on a float value is converted above (integers are exact floats up to 2^24); anything else of
    // another kind would lose a fraction or a text, or read a default instead of what is stored.
    private void Expect(Type kind, string call)
    {
        if (type != kind)
            throw new InvalidOperationException($"The saved value '{value}' is of kind {type}; {call} is for {kind} values.");
    }

    // Another kind of entry under this key would read as the default: the save is damaged, and playing on would
    // overwrite what the player had.
    private void CheckStored(StoreEntryKind expected)
    {
        if (Sql.KindOf(value) is { } stored && stored != expected)
            throw new InvalidDataException($"The save '{Sql.FilePath}' holds a {stored} entry under '{value}', where a {type} value belongs; the save was left as it is.");
    }

    // Listeners may remove themselves (the HUD does), add others or store again: each store calls the listeners
    // registered when it was made, from a copy kept for the next store so that play allocates nothing.
    private void Notify()
    {
        int n = list.Count;
        bool nested = notifying;
        var calls = !nested && calling.Length >= n ? calling : new Action[n];
        if (!nested) calling = calls;
        list.CopyTo(calls);
        notifying = true;
        try
        {
            for (int i = 0; i < n; i++) calls[i]();
        }
        finally
        {
            if (!nested)
            {
                notifying = false;
                Array.Clear(calls, 0, n);
            }
        }
    }
}
