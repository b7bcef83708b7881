/*
 * Names three sizing choices; an unset field holds Unconstrained, the zero value.
 */
namespace RiziVari.Runtime.UI;

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}
