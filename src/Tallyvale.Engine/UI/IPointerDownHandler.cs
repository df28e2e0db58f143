namespace Tallyvale.Engine.UI;

/// <summary>A component told when the pointer went down on this element.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData data);
}
