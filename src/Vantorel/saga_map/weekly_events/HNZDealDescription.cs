namespace Vantorel.SagaMap;

/// <summary>What a goal requires of the deal it is played on; a concrete game supplies the kinds.</summary>
public abstract class HNZDealDescription
{
    public abstract HNZDealDescription MergedWith(HNZDealDescription other);
}
