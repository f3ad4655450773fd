-- A stand-in for the role choice: it lists the account's roles in the log and takes the first,
-- on the next frame, as a player pressing enter at once would. Same interface as the carousel:
-- Show(roles, onChosen) with roles = array of { id, name, job, level }.
local RoleChoice = {}

function RoleChoice.Show(roles, onChosen)
  for i, role in ipairs(roles) do
    DB.Info('role choice: ' .. i .. ' ' .. role.name .. ' (' .. role.job .. ', level ' .. role.level .. ')')
  end
  CTimer.GetInstance():Add(0, function() onChosen(roles[1]) end)
end

return RoleChoice
