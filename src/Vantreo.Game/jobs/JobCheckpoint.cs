using System.Numerics;
using Vantreo.Engine;

namespace Vantreo.Game;

/// <summary>
/// One checkpoint of a job route. Touched by the player's vehicle while it is the current one, it stops the vehicle
/// briefly and then hands the run on to its job. Its floating marker faces the camera and grows with distance.
/// </summary>
public class JobCheckpoint : Component
{
    Job.CheckpointStatus _status;

    /// <summary>Something picked up here (the tow job's car), carried on the vehicle's job-content anchor.</summary>
    public SceneObject? aditionalObject;
    public bool aditionalObjTaken;
    /// <summary>Already touched in this activation.</summary>
    public bool used;
    public JobSystem? jobSystem;
    /// <summary>The floating marker.</summary>
    public Billboard? mainIcon;
    /// <summary>The parcel left at a finished delivery point.</summary>
    public SceneObject? package;
    public SceneObject? mapIcon, minimapIcon;
    public Transform? _transform, _iconTransform;
    public Vector3 aditionalObjPos;
    public Quaternion aditionalObjRot = Quaternion.Identity;

    RepeatingTimer? stopTimer, actionTimer;

    public Job.CheckpointStatus status
    {
        get => _status;
        set
        {
            _status = value;
            UpdatePackage();
        }
    }

    protected override void OnCreate()
    {
        _transform = Transform;
        _iconTransform = mainIcon?.Transform;
        if (aditionalObject != null)
        {
            aditionalObjPos = aditionalObject.Transform.LocalPosition;
            aditionalObjRot = aditionalObject.Transform.LocalRotation;
        }
        UpdatePackage();
    }

    protected override void OnEnable() => Activate();

    /// <summary>Shows the marker and makes the checkpoint touchable again.</summary>
    public void Activate()
    {
        mainIcon?.SceneObject.SetActive(true);
        used = false;
    }

    protected override void OnFrame()
    {
        if (mainIcon == null || !mainIcon.SceneObject.ActiveInHierarchy) return;
        var gm = jobSystem?.GM ?? GameManager.Instance;
        var car = gm?.car;
        if (car == null) return;
        var s = Vector3.Distance(Transform.Position, car.Transform.Position) / 100f * 10f + 1.5f;
        mainIcon.Size = new Vector2(s, s);
    }

    protected override void OnTriggerEnter(TriggerContact contact)
    {
        if (!contact.CompareTag(Tags.Vehicle) && !contact.OtherOwner.CompareTag(Tags.Vehicle)) return;
        if (_status != Job.CheckpointStatus.Current || used) return;
        used = true;
        jobSystem?.CheckpointTouched(this);
        stopTimer = Delay(StopPlayerCar, JobSystem.CheckpointStopDelay);
        actionTimer = Delay(StopPlayerAndTakeAction, JobSystem.CheckpointActionDelay);
    }

    void StopPlayerCar()
    {
        stopTimer = null;
        var gm = jobSystem?.GM ?? GameManager.Instance;
        gm?.car?.SetState(VehicleState.Frezee);
    }

    void StopPlayerAndTakeAction()
    {
        actionTimer = null;
        jobSystem?.CheckpointReached(this);
    }

    /// <summary>Drops the delayed stop and action of a touch.</summary>
    public void CancelPending()
    {
        stopTimer?.Cancel();
        actionTimer?.Cancel();
        stopTimer = actionTimer = null;
    }

    /// <summary>Carries the additional object on <paramref name="anchor"/>.</summary>
    public void AttachTo(Transform anchor)
    {
        if (aditionalObject == null) return;
        aditionalObject.Transform.SetParent(anchor, false);
        aditionalObject.Transform.LocalPosition = Vector3.Zero;
        aditionalObject.Transform.LocalRotation = Quaternion.Identity;
        aditionalObjTaken = true;
    }

    /// <summary>Puts a carried object back under the checkpoint where it was authored.</summary>
    public void ResetCheckpoint()
    {
        CancelPending();
        if (aditionalObject != null && aditionalObjTaken)
        {
            aditionalObject.Transform.SetParent(Transform, false);
            aditionalObject.Transform.LocalPosition = aditionalObjPos;
            aditionalObject.Transform.LocalRotation = aditionalObjRot;
        }
        aditionalObjTaken = false;
    }

    void UpdatePackage()
    {
        var kind = jobSystem?.activity ?? Activities.EventActivity.None;
        package?.SetActive(_status == Job.CheckpointStatus.Complete && kind is Activities.EventActivity.Courier or Activities.EventActivity.Resupply);
        var current = _status == Job.CheckpointStatus.Current;
        mapIcon?.SetActive(current);
        minimapIcon?.SetActive(current);
        if (_status == Job.CheckpointStatus.Complete) mainIcon?.SceneObject.SetActive(false);
    }
}
