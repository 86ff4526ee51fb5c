using System.Text;

namespace Rondu.Platform.Resources;

/// <summary>Data loaded by path: a table, a chart, any text or bytes.</summary>
public sealed class TextAsset
{
    private string? _text;

    public TextAsset(string name, string text)
    {
        Name = name;
        _text = text;
        Bytes = Encoding.UTF8.GetBytes(text);
    }

    public TextAsset(string name, byte[] bytes)
    {
        Name = name;
        Bytes = bytes;
    }

    public string Name { get; }
    public byte[] Bytes { get; }
    public string Text => _text ??= Encoding.UTF8.GetString(Bytes);

    public override string ToString() => Name;
}
