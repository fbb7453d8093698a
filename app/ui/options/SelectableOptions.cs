namespace App.UI.Options;

/// <summary>A ring of choices as an option row steps through it.</summary>
public interface ISelectableOptions
{
    string? CurrentOptionLabel { get; }

    void SelectNext();

    void SelectPrevious();
}

/// <summary>A ring of <see cref="OptionEntry{T}"/> in the order given, starting at the first; next and previous wrap around.</summary>
public sealed class SelectableOptions<T> : ISelectableOptions
{
    public const string NoMatchingOptionMessage = "BUG: No matching TOptions in the known options (This should not happen btw).";

    private readonly OptionEntry<T>[] _entries;
    private int _index;

    /// <exception cref="ArgumentException"><paramref name="entries"/> is empty.</exception>
    public SelectableOptions(OptionEntry<T>[] entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        if (entries.Length == 0)
        {
            throw new ArgumentException("A ring of options needs at least one entry.", nameof(entries));
        }

        _entries = (OptionEntry<T>[])entries.Clone();
    }

    public IReadOnlyList<OptionEntry<T>> Entries => _entries;

    public T CurrentOptionValue => _entries[_index].Value;

    public string? CurrentOptionLabel => _entries[_index].Label;

    /// <summary>Moves to the first entry of <paramref name="value"/>.</summary>
    /// <exception cref="ArgumentException">No entry has that value; the current entry stays.</exception>
    public void SelectOption(T value)
    {
        var comparer = EqualityComparer<T>.Default;
        for (var i = 0; i < _entries.Length; i++)
        {
            if (comparer.Equals(_entries[i].Value, value))
            {
                _index = i;
                return;
            }
        }

        throw new ArgumentException(NoMatchingOptionMessage);
    }

    public void SelectNext() => _index = (_index + 1) % _entries.Length;

    public void SelectPrevious() => _index = (_index + _entries.Length - 1) % _entries.Length;
}
