using System.Text;

namespace PixelSiege.Engine.Content;

/// <summary>The JSON path of the node being read, kept as a stack and formatted only for errors.</summary>
internal sealed class JsonPathTracker
{
    private readonly List<(string? key, int index)> segments = [];

    public void Push(string key) => segments.Add((key, -1));

    public void Push(int index) => segments.Add((null, index));

    public void Pop() => segments.RemoveAt(segments.Count - 1);

    public override string ToString()
    {
        var sb = new StringBuilder("$");
        foreach (var (key, index) in segments)
        {
            if (key is null) sb.Append('[').Append(index).Append(']');
            else sb.Append('.').Append(key);
        }
        return sb.ToString();
    }
}
