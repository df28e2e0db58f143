namespace Tallyvale.Engine.UI;

/// <summary>A component told when the pointer went down and up on this element.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData data);
}
