namespace WardPals.Tests.Soak;

/// <summary>
/// The soak's seed and length: CI's bounded run by default, any other from the environment
/// (WARDPALS_SOAK_SEED, WARDPALS_SOAK_EVENTS, and WARDPALS_SOAK_TRACE_FROM to print the events from one on),
/// which is also how a failure is replayed.
/// </summary>
public sealed record SoakSettings(int Seed, int Events, int? TraceFrom)
{
    public const string SeedVariable = "WARDPALS_SOAK_SEED";
    public const string EventsVariable = "WARDPALS_SOAK_EVENTS";
    /// <summary>Prints every event from this one on (to watch the lead-up to a failure being replayed).</summary>
    public const string TraceVariable = "WARDPALS_SOAK_TRACE_FROM";
    public const int DefaultSeed = 20261225;
    public const int DefaultEvents = 20_000;
    public const string TestFilter = "FullyQualifiedName~RandomInputSoakTests";

    public static SoakSettings FromEnvironment() =>
        new(Read(SeedVariable, DefaultSeed, int.MinValue), Read(EventsVariable, DefaultEvents, 1),
            Environment.GetEnvironmentVariable(TraceVariable) is { Length: > 0 } ? Read(TraceVariable, 1, 1) : null);

    public static string ReplayCommand(int seed, int events) =>
        $"{SeedVariable}={seed} {EventsVariable}={events} dotnet test tests/WardPals.Tests --filter {TestFilter} --logger \"console;verbosity=detailed\"";

    private static int Read(string variable, int fallback, int least)
    {
        var text = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrWhiteSpace(text)) return fallback;
        if (!int.TryParse(text.Trim(), out int value) || value < least)
            throw new ArgumentException($"{variable}='{text}' is not a whole number of at least {least}");
        return value;
    }
}
