namespace Tallyvale.Engine.UI;

/// <summary>A component told when the pointer left this element and its children.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData data);
}
