namespace Tallyvale.UI;

/// <summary>Interface languages; the values are the column order of the strings table.</summary>
public enum Language
{
    Turkish = 0,
    English = 1,
    Spanish = 2,
}
