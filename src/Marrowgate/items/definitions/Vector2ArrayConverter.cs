/*
 * Converts vectors to and from compact JSON arrays for System.Text.Json. The list converter hands
 * each element to one shared single-vector converter, so both shapes obey the same rule of exactly
 * two numbers per vector. Each Read begins on an opening bracket and stops on its matching closing
 * bracket, which is where the serializer expects a converter to leave the reader.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Marrowgate.GeneralGameplay;

/// <summary>Reads and writes a two-dimensional vector as the JSON array [x, y].</summary>
public sealed class Vector2ArrayConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("Expected [x, y].");
        reader.Read();
        var x = reader.GetSingle();
        reader.Read();
        var y = reader.GetSingle();
        // A third element would land here instead of the closing bracket, so [1, 2, 3] throws.
        reader.Read();
        if (reader.TokenType != JsonTokenType.EndArray) throw new JsonException("Expected [x, y].");
        return new Vector2(x, y);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteEndArray();
    }
}

/// <summary>Reads and writes a list of two-dimensional vectors as [[x, y], ...].</summary>
public sealed class Vector2ListConverter : JsonConverter<List<Vector2>>
{
    static readonly Vector2ArrayConverter Item = new();

    public override List<Vector2> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("Expected a list of [x, y].");
        // Item.Read consumes the inner brackets, so an EndArray seen by the loop closes the outer
        // list.
        var list = new List<Vector2>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray) list.Add(Item.Read(ref reader, typeof(Vector2), options));
        return list;
    }

    public override void Write(Utf8JsonWriter writer, List<Vector2> value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var v in value) Item.Write(writer, v, options);
        writer.WriteEndArray();
    }
}
