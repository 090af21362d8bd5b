namespace Velmora.Desktop;

/// <summary>The definition of one program option: its flag, the environment variable that can
/// give it instead, the placeholder of its value (null for a switch) and its help line.</summary>
public sealed record OptionDefinition(string Flag, string? Environment, string? Value, string Help);
