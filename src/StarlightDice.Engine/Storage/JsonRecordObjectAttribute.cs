namespace StarlightDice.Engine.Storage;

/// <summary>
/// Saves a collection type (for example a dictionary kept in parallel key and value lists) as an object of its own
/// fields instead of as a collection: public fields and non-public fields marked <c>[JsonInclude]</c>, in declaration
/// order; properties are not saved. The type may implement <c>IJsonOnSerializing</c> / <c>IJsonOnDeserialized</c>
/// to fill its fields before writing and rebuild itself after reading. Needs a parameterless constructor
/// (it may be private).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class JsonRecordObjectAttribute : Attribute
{
}
