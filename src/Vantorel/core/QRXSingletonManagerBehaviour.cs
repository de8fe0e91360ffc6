namespace Vantorel.Core;

/// <summary>Base of every manager: started, driven, saved and restored by the application manager only.</summary>
public abstract class QRXSingletonManagerBehaviour<SingletonType> : QRXSingletonBehaviour<SingletonType>, QRXIManager
    where SingletonType : class
{
    public abstract void DoFirstUpdate();
    public abstract void DoUpdate(QRXTimeVals argTimeVals);
    public abstract void LoadMyData(QRXIStorageReader argReader);
    public abstract void SaveMyData(QRXIStorageWriter argWriter);
}
