namespace Engine.Scene;

/// <summary>Runs right after input is polled, before any physics step or Update (the UI event system).</summary>
public interface IPointerEventSystem
{
    void ProcessPointer();
}
