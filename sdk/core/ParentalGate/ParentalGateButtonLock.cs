using Engine;

/// <summary>What a control protected by the parental gate does on a right answer, a wrong answer and closing.</summary>
public class ParentalGateButtonLock : Behaviour
{
    public EventList? onCorrectAnswer = new();
    public EventList? onWrongAnswer = new();
    public EventList? onClose = new();
}
