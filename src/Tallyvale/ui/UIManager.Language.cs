/*
 * Declares BuildLanguage with an empty body, so calling it does nothing.
 */
namespace Tallyvale.UI;

public sealed partial class UIManager
{
    private void BuildLanguage() { }
}
