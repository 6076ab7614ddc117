using System.Text;

namespace Lastdrop.Engine;

/// <summary>
/// Key-value preferences: text, integer and float values under case-sensitive keys.
/// </summary>
/// <remarks>
/// <para>
/// Writes are seen by reads at once, and reach the backing store on <see cref="Commit"/>,
/// all together or not at all. The game commits at the end of every frame and on quit;
/// <see cref="Dispose()"/> commits what is still pending.
/// </para>
/// <para>
/// A key holds one value of one type; setting it with another type replaces it.
/// Reading a key stored as another type:
/// an integer read as a float gives its value (rounded to the nearest float above 2^24);
/// a float read as an integer gives it truncated toward zero, clamped to the integer range,
/// and the default for NaN;
/// text read as a number, or a number read as text, gives the default.
/// A missing key always gives the default.
/// </para>
/// <para>
/// Text is kept as UTF-8, so a lone surrogate in a value becomes U+FFFD as soon as it is set
/// (every store does this, so what a read returns is what a restart returns). A key must be
/// well-formed UTF-16: two different ill-formed keys could otherwise become one on disk.
/// </para>
/// <para>Not thread-safe: use a store from the thread that runs its world.</para>
/// </remarks>
public abstract class PreferenceStore : IDisposable
{
    private readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);

    // Latest change per key since the last commit; null means the key was deleted.
    private readonly Dictionary<string, PreferenceValue?> pending = new(StringComparer.Ordinal);
    private bool pendingDeleteAll;
    private bool disposed;

    /// <summary>Keys currently held, pending writes included, in ordinal order (a snapshot).</summary>
    public IEnumerable<string> Keys
    {
        get
        {
            ThrowIfDisposed();
            var keys = values.Keys.ToArray();
            Array.Sort(keys, StringComparer.Ordinal);
            return keys;
        }
    }

    /// <summary>True while writes are waiting for <see cref="Commit"/>.</summary>
    public bool hasPendingWrites => pendingDeleteAll || pending.Count > 0;

    /// <summary>The text under <paramref name="key"/>, or <paramref name="defaultValue"/> if it is missing or not text.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        CheckKey(key);
        return values.TryGetValue(key, out var value) && value.kind == PreferenceKind.Text ? value.text : defaultValue;
    }

    /// <summary>Stores <paramref name="value"/> as text; null stores the empty text.</summary>
    public void SetString(string key, string? value) =>
        Set(key, PreferenceValue.Text(WellFormed(value ?? "")));

    /// <summary>The integer under <paramref name="key"/>; a float is truncated toward zero and clamped (NaN gives the default).</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        CheckKey(key);
        if (!values.TryGetValue(key, out var value))
        {
            return defaultValue;
        }

        return value.kind switch
        {
            PreferenceKind.Integer => value.integer,
            PreferenceKind.Float when float.IsNaN(value.number) => defaultValue,
            // Explicit clamp: the conversion alone has differed between runtimes and processors.
            PreferenceKind.Float => value.number >= 2147483648f ? int.MaxValue
                : value.number <= -2147483648f ? int.MinValue
                : (int)value.number,
            _ => defaultValue,
        };
    }

    /// <summary>Stores <paramref name="value"/> as an integer.</summary>
    public void SetInt(string key, int value) => Set(key, PreferenceValue.Integer(value));

    /// <summary>The float under <paramref name="key"/>; an integer gives its value as the nearest float.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        CheckKey(key);
        if (!values.TryGetValue(key, out var value))
        {
            return defaultValue;
        }

        return value.kind switch
        {
            PreferenceKind.Float => value.number,
            PreferenceKind.Integer => value.integer,
            _ => defaultValue,
        };
    }

    /// <summary>Stores <paramref name="value"/> as a float (NaN and infinities included).</summary>
    public void SetFloat(string key, float value) => Set(key, PreferenceValue.Float(value));

    /// <summary>True if <paramref name="key"/> holds a value of any type.</summary>
    public bool HasKey(string key)
    {
        CheckKey(key);
        return values.ContainsKey(key);
    }

    /// <summary>Removes <paramref name="key"/>; a missing key is not an error.</summary>
    public void DeleteKey(string key)
    {
        CheckKey(key);
        // Values mirror what the backing store will hold, so a key missing here is missing there too.
        if (values.Remove(key))
        {
            pending[key] = null;
        }
    }

    /// <summary>Removes every key.</summary>
    public void DeleteAll()
    {
        ThrowIfDisposed();
        values.Clear();
        pending.Clear();
        pendingDeleteAll = true;
    }

    /// <summary>
    /// Writes every change made since the last commit, in one transaction. Nothing to write is a no-op.
    /// On failure the changes stay pending (a later commit tries again) and an <see cref="IOException"/> is thrown.
    /// </summary>
    public void Commit()
    {
        ThrowIfDisposed();
        if (!hasPendingWrites)
        {
            return;
        }

        WriteChanges(pendingDeleteAll, pending);
        pending.Clear();
        pendingDeleteAll = false;
    }

    /// <summary>Commits what is pending (a failure is logged, not thrown), then releases the backing store.</summary>
    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Releases the backing store; an override commits first and then calls this.</summary>
    protected virtual void Dispose(bool disposing)
    {
        disposed = true;
    }

    /// <summary>Fills the store with what the backing store held when it was opened.</summary>
    private protected void Load(IEnumerable<KeyValuePair<string, PreferenceValue>> stored)
    {
        foreach (var (key, value) in stored)
        {
            values[key] = value;
        }
    }

    /// <summary>Writes one commit's changes atomically, or throws <see cref="IOException"/> having written nothing.</summary>
    private protected abstract void WriteChanges(bool deleteAllFirst, IReadOnlyDictionary<string, PreferenceValue?> changes);

    /// <summary>True once <see cref="Dispose()"/> has run.</summary>
    private protected bool isDisposed => disposed;

    private void Set(string key, PreferenceValue value)
    {
        CheckKey(key);
        // Autosaves write the same values again and again: what is already held needs no commit.
        if (values.TryGetValue(key, out PreferenceValue held) && held.Equals(value)) return;
        values[key] = value;
        pending[key] = value;
    }

    private void CheckKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ThrowIfDisposed();
        if (!IsWellFormed(key))
        {
            throw new ArgumentException("A preference key must be well-formed UTF-16 (no lone surrogates).", nameof(key));
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);

    private static string WellFormed(string text) =>
        IsWellFormed(text) ? text : Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));

    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return false;
            }
        }

        return true;
    }
}
