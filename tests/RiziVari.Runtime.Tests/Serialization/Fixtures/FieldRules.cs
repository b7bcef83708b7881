/*
 * Puts members with differing access, modifiers and attributes side by side, so that field
 * selection and order can be checked. The names are deliberately not declared alphabetically: zeta
 * precedes alpha.
 */
namespace RiziVari.Runtime.Tests.Serialization.Fixtures;

public class FieldRules : FieldRulesBase
{
    public const int Constant = 9;
    public static int shared = 8;

    public string zeta = "z";
    [NonSerialized] public int skipped = 4;
    public int alpha = 5;
    [SerializeField] protected float marked = 0.5f;
    public readonly int fixedValue = 6;
    public Action? callback;

    public int Property { get; set; } = 10;

    public event Action? Changed;

    public void Raise() => Changed?.Invoke();
}
