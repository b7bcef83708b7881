/*
 * Base-class fields for FieldRules; Hidden exposes the private pair as their sum, 5 on a new
 * instance.
 */
namespace RiziVari.Runtime.Tests.Serialization.Fixtures;

public class FieldRulesBase
{
    public int baseFirst = 1;
    [SerializeField] private int basePrivate = 2;
    private int hidden = 3;

    public int Hidden => hidden + basePrivate;
}
