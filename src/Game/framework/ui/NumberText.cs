using System.Globalization;

namespace Selvane;

/// <summary>Plain decimal text of an int, made again only when the number changes (no garbage per frame).</summary>
internal struct NumberText
{
    private int _value;
    private string? _text;

    public string Of(int value)
    {
        if (_text is null || value != _value)
        {
            _value = value;
            _text = value.ToString(CultureInfo.InvariantCulture);
        }
        return _text;
    }
}
