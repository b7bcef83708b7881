namespace RiziVari.TestKinds;

/// <summary>
/// What kind of test a test is, as the trait <see cref="Trait"/>: every test carries exactly one, so the slow
/// kinds can be run apart, e.g. <c>dotnet test --filter "Kind!=process-and-HTTP"</c>.
/// </summary>
public static class TestKind
{
    public const string Trait = "Kind";

    /// <summary>What the code does, through its own calls; the kind of a test that names none.</summary>
    public const string Behaviour = "behaviour";

    /// <summary>Results compared with recorded ones that must never drift (keyframes, fixtures, pinned figures).</summary>
    public const string Regression = "regression";

    /// <summary>Starts processes of its own or talks HTTP to a host: the slow kind of the headless suites.</summary>
    public const string ProcessAndHttp = "process-and-HTTP";

    /// <summary>Opens a window under a display.</summary>
    public const string Window = "window";
}
