namespace PixelSiege.Engine.Content;

/// <summary>
/// The in-memory document form of object trees and data assets, as parsed from files.
/// </summary>
internal abstract class DocNode
{
    /// <summary>What the node is, as said in errors ("a number").</summary>
    public abstract string Kind { get; }

    internal sealed class NullNode : DocNode
    {
        public static readonly NullNode Instance = new();
        public override string Kind => "null";
    }

    internal sealed class BoolNode : DocNode
    {
        public static readonly BoolNode True = new(true), False = new(false);
        private BoolNode(bool value) => Value = value;
        public bool Value { get; }
        public override string Kind => "a boolean";
        public static BoolNode Of(bool value) => value ? True : False;
    }

    internal sealed class NumberNode : DocNode
    {
        public NumberNode(double value) => Value = value;

        public NumberNode(long value)
        {
            Value = value;
            Integer = value;
            IsInteger = true;
        }

        public double Value { get; }

        /// <summary>The exact value when the token was an integer (longs beyond 2^53 stay exact).</summary>
        public long Integer { get; }

        public bool IsInteger { get; }

        public override string Kind => "a number";
    }

    internal sealed class TextNode(string value) : DocNode
    {
        public string Value { get; } = value;
        public override string Kind => "a string";
    }

    internal sealed class ArrayNode(List<DocNode> items) : DocNode
    {
        public List<DocNode> Items { get; } = items;
        public override string Kind => "an array";
    }

    internal sealed class ObjectNode(List<KeyValuePair<string, DocNode>> members) : DocNode
    {
        public List<KeyValuePair<string, DocNode>> Members { get; } = members;
        public override string Kind => "an object";

        public DocNode? Find(string key)
        {
            foreach (var m in Members)
            {
                if (string.Equals(m.Key, key, StringComparison.Ordinal)) return m.Value;
            }
            return null;
        }
    }

    /// <summary>A reference to an object of the tree being read, by names: "Root/Child/Grandchild".</summary>
    internal sealed class RefNode(string path) : DocNode
    {
        public string Path { get; } = path;
        public override string Kind => "a reference";
    }

    internal sealed class ResourceNode(string path) : DocNode
    {
        public string Path { get; } = path;
        public override string Kind => "a resource reference";
    }
}
