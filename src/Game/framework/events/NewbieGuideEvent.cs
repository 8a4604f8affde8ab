namespace GameEvent.DataEvent;

/// <summary>Guide keys. The guide raises EnterStep; the other values belong to the stage's own tutorial.</summary>
public enum NewbieGuideEventEnum
{
    EnterStep = 0,
    GuestArrivingDevice = 1,
    AllotContainer = 2,
    DistributionFood = 3,
    DiscardProductActive = 4,
}

/// <summary>The payload of EnterStep: the step just entered.</summary>
public class NewbeGuideEvent
{
    public int stepId;
}

/// <summary>The guide steps that screens name.</summary>
public enum NewbieGuideStep
{
    Step_1 = 1, Step_2, Step_3, Step_4, Step_5, Step_6, Step_7, Step_8,
    Step_9, Step_10, Step_11, Step_12, Step_13, Step_14, Step_15, Step_16,
}
