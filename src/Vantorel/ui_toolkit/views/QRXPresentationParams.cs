namespace Vantorel.UI;

/// <summary>The show and dismiss tweens of a view (a configuration asset); a new one slides in from the bottom and out to it.</summary>
public class QRXPresentationParams
{
    private readonly QRXPresentationParameter _presentParameters;
    private readonly QRXPresentationParameter _dismissParameters;

    public QRXPresentationParams()
        : this(new QRXPresentationParameter(QRXPresentationParameter.DEFAULT_DURATION, TweenEasing.Linear, QRXPresentationParameter.DEFAULT_FROM_DIRECTION, QRXPresentationParameter.DEFAULT_TO_DIRECTION),
            new QRXPresentationParameter(QRXPresentationParameter.DEFAULT_DURATION, TweenEasing.Linear, QRXPresentationParameter.DEFAULT_TO_DIRECTION, QRXPresentationParameter.DEFAULT_FROM_DIRECTION))
    {
    }

    public QRXPresentationParams(QRXPresentationParameter argPresent, QRXPresentationParameter argDismiss)
    {
        _presentParameters = argPresent;
        _dismissParameters = argDismiss;
    }

    public QRXPresentationParameter presentParameters => _presentParameters;
    public QRXPresentationParameter dismissParameters => _dismissParameters;
}
