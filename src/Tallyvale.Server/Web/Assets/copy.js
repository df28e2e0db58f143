// Copy buttons: data-copy holds the text, data-done the short thanks shown for two seconds.
"use strict";
document.querySelectorAll("button[data-copy]").forEach(function (button) {
  var label = button.textContent;
  button.hidden = false;
  button.addEventListener("click", function () {
    var text = button.getAttribute("data-copy");
    var done = function () {
      button.textContent = button.getAttribute("data-done") || label;
      button.classList.add("done");
      setTimeout(function () { button.textContent = label; button.classList.remove("done"); }, 2000);
    };
    if (navigator.clipboard && navigator.clipboard.writeText) {
      navigator.clipboard.writeText(text).then(done, function () { selectCode(button); });
    } else {
      selectCode(button);
    }
  });
});

// Without clipboard access, select the code so the visitor can copy it by hand.
function selectCode(button) {
  var target = document.getElementById(button.getAttribute("aria-controls"));
  if (!target) return;
  var range = document.createRange();
  range.selectNodeContents(target);
  var selection = window.getSelection();
  selection.removeAllRanges();
  selection.addRange(range);
}
