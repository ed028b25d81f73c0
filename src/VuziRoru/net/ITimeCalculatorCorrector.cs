namespace VuziRoru.Net;

public interface ITimeCalculatorCorrector
{
    /// <summary>Offers a server time stamp with the ping measured for it; only strictly newer server times count.</summary>
    void AddNewTick(float serverTime, float ping, float deltaAfterUpdate);
}
