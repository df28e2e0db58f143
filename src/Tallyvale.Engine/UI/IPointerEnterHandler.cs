namespace Tallyvale.Engine.UI;

/// <summary>A component told when the pointer moved onto this element or a child.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData data);
}
