using System;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Hatchet.Game.Content.Levels;

/// <summary>
/// Reads enums from their declared names, exactly as written. A name that is no member reads as a value outside
/// the enum instead of stopping the read: <see cref="JsonShapeCheck"/> has already reported it with the file's text.
/// </summary>
public sealed class LenientEnumConverter : JsonConverterFactory
{
    public override bool CanConvert(Type typeToConvert) => typeToConvert.IsEnum;

    public override JsonConverter CreateConverter(Type typeToConvert, JsonSerializerOptions options) =>
        (JsonConverter)Activator.CreateInstance(typeof(Converter<>).MakeGenericType(typeToConvert))!;

    private sealed class Converter<T> : JsonConverter<T> where T : struct, Enum
    {
        public override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            var name = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
            return name != null && Enum.TryParse<T>(name, ignoreCase: false, out var value) && Enum.IsDefined(value) && name == value.ToString()
                ? value
                : (T)Enum.ToObject(typeof(T), -1);
        }

        public override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options) => writer.WriteStringValue(value.ToString());
    }
}
