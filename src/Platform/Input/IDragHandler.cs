namespace WardPals.Platform.Input;

/// <summary>
/// Drag notifications for a component on the pressed node (or its nearest ancestor that has any). A drag begins
/// once the pointer has moved past a small threshold; a disabled component gets nothing more, and a drag whose
/// handlers are all disabled ends without its end step.
/// </summary>
public interface IDragHandler
{
    void OnDragBegin();
    void OnDrag();
    void OnDragEnd();
}
