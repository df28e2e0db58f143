namespace Tallyvale.Engine.UI;

/// <summary>A component told when the pointer that went down on this element was released (anywhere).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData data);
}
